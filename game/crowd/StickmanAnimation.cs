/// <summary>
/// Procedural animation of a stickman figure, driven by its <see cref="Animator"/>: the bool "Idle" blends
/// between a standing sway and a run (baked poses of legs and arms swinging, the body bobbing), and the trigger "Flip" plays a
/// turn-over: a somersault with a hop. With <see cref="leader"/> set it drives its own animator from the
/// leader: idle while the leader waits, a flip whenever the leader changes side.
/// </summary>
public class StickmanAnimation : Component
{
    private const float Tau = MathF.PI * 2f;
    // Spreads the phases of a world's figures (started from its seed) without drawing from its random sequence.
    private static readonly WorldSlot<PhaseSpread> Phases = new(static w => new PhaseSpread(w.Random.Seed));

    public Animator? animator;
    /// <summary>The figure's middle: it spins about it in a turn-over and bobs as it runs.</summary>
    public Transform? rig;
    /// <summary>The figure's renderer: it shows this frame's baked pose.</summary>
    public MeshRenderer? body;
    /// <summary>Height of the rig's origin above the feet (the hop starts from it).</summary>
    public float rigHeight = StickmanModels.RigHeight;
    /// <summary>Cycles per second of the run.</summary>
    public float runFrequency = 1.5f;
    /// <summary>Seconds of the turn-over.</summary>
    public float flipDuration = 0.45f;
    public float flipHop = 0.6f;
    /// <summary>Seconds to blend between idle and run.</summary>
    public float blendTime = 0.2f;
    /// <summary>Optional: the leader whose state drives this figure's animator.</summary>
    public StickmanLeader? leader;
    /// <summary>Whether the figure is drawn; a hidden figure is not animated.</summary>
    public bool shown = true;
    /// <summary>Where the figure is drawn from its object's origin (its feet), in the object's frame.</summary>
    public Vector3 drawOffset;

    private float _phase;
    private float _run;
    private float _flipTime = -1f;
    private Arrow _leaderArrow;

    private readonly Action<Vector3> _rigScaleSetter;

    // Made with the figure (a pooled one is built before play), not when it first joins the crowd.
    public StickmanAnimation() { _rigScaleSetter = SetRigScale; }

    /// <summary>Sets the rig's local scale (for tweens; one delegate per figure).</summary>
    public Action<Vector3> rigScaleSetter => _rigScaleSetter;

    private void SetRigScale(Vector3 s) { if (rig != null) rig.LocalScale = s; }

    /// <summary>Back to standing, no turn-over pending or playing (a pooled figure taken again).</summary>
    public void Recycle()
    {
        _run = 0f;
        _flipTime = -1f;
        animator?.ResetTrigger("Flip");
        animator?.SetBool("Idle", false);
        if (rig != null)
        {
            rig.LocalRotation = Quaternion.Identity;
            rig.LocalPosition = new Vector3(0f, rigHeight, 0f);
        }
    }

    /// <summary>Whether a turn-over is playing.</summary>
    public bool isFlipping => _flipTime >= 0f;

    /// <summary>The run blend: 0 standing, 1 running.</summary>
    public float runWeight => _run;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _phase = Phases.In(GameObject.World)!.Next();
        if (leader != null) _leaderArrow = leader.arrow;
    }

    protected override void LateUpdate()
    {
        var anim = animator;
        if (anim == null) return;
        if (leader != null)
        {
            anim.SetBool("Idle", !leader.starMove);
            if (leader.arrow != _leaderArrow)
            {
                _leaderArrow = leader.arrow;
                anim.SetTrigger("Flip");
            }
        }
        if (anim.ConsumeTrigger("Flip")) _flipTime = 0f;
        if (!shown) return;
        Animate(anim, Time.deltaTime);
    }

    private void Animate(Animator anim, float dt)
    {
        float speed = anim.Speed;
        dt *= speed;
        float runTarget = anim.GetBool("Idle") ? 0f : 1f;
        _run = blendTime > 0f ? MathX.MoveTowards(_run, runTarget, dt / blendTime) : runTarget;

        float frequency = MathX.Lerp(0.25f, runFrequency, _run);
        _phase += frequency * dt;
        if (_phase >= 1f) _phase -= MathF.Floor(_phase);
        if (body != null) body.Mesh = StickmanModels.Poses.Pose(_run, _phase);
        float s = MathF.Sin(_phase * Tau);

        if (rig == null) return;
        float bob = MathF.Abs(s) * 0.06f * _run;
        float lean = 8f * _run;
        var rotation = MathX.Euler(lean, 0f, 0f);
        float hop = 0f;
        if (_flipTime >= 0f)
        {
            _flipTime += dt;
            float p = flipDuration > 0f ? MathX.Clamp01(_flipTime / flipDuration) : 1f;
            // Ease in and out so the figure leaves and lands gently.
            float e = p * p * (3f - 2f * p);
            rotation = MathX.Mul(MathX.Euler(360f * e, 0f, 0f), rotation);
            hop = MathF.Sin(p * MathF.PI) * flipHop;
            if (p >= 1f) _flipTime = -1f;
        }
        rig.LocalRotation = rotation;
        var scale = rig.LocalScale.Y;
        rig.LocalPosition = new Vector3(0f, rigHeight + (bob + hop) * scale, 0f) + drawOffset;
    }
}
