/// <summary>
/// A camera transition that drives a two-camera mixing rig: child camera 0 frames the main view, child camera 1
/// the jump view, and the transitions blend child 0's weight (child 1 takes the rest).
/// </summary>
public class CmCameraTransaction : CameraTransaction
{
    public MixingCamera? mixingCamera;
    /// <summary>The component's own pose at start.</summary>
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;

    private Func<float>? _read;
    private Action<float>? _write;

    protected override void Awake()
    {
        mixingCamera?.Child0?.GameObject.SetActive(false);
        mixingCamera?.Child1?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    public override void ActiveCameraMain()
    {
        base.ActiveCameraMain();
        BlendMain(1f, durationMain);
    }

    public override void ActiveCameraJumpPath()
    {
        base.ActiveCameraJumpPath();
        BlendMain(0f, durationJump);
    }

    /// <summary>
    /// Sets the rig up half way: child 0 follows the main pose, child 1 the jump pose, both look at the focus;
    /// both start at the jump pose looking at the focus, with equal weights. The focus is not moved and
    /// <paramref name="position"/> is not used.
    /// </summary>
    public override void InitAtP(Vector3 position)
    {
        var rig = mixingCamera;
        if (rig == null) return;
        var main = rig.Child0;
        var jump = rig.Child1;
        if (main == null || jump == null) return;
        main.LookAt = cameraF;
        main.Follow = mainPTransform;
        jump.LookAt = cameraF;
        jump.Follow = jumpPTransform;
        foreach (var child in (ReadOnlySpan<VirtualCamera>)[main, jump])
        {
            child.Transform.Position = Vector3.Zero;
            child.GameObject.SetActive(true);
        }
        if (jumpPTransform != null)
        {
            var from = jumpPTransform.Position;
            var to = cameraF != null ? cameraF.Position - from : jumpPTransform.Forward;
            var rotation = to.LengthSquared() > 1e-10f ? MathX.LookRotation(to, MathX.Up) : jumpPTransform.Rotation;
            main.ForceCameraPosition(from, rotation);
            jump.ForceCameraPosition(from, rotation);
        }
        rig.Weight0 = 0.5f;
        rig.Weight1 = 0.5f;
    }

    private void BlendMain(float target, float duration)
    {
        var rig = mixingCamera;
        if (rig == null) return;
        _read ??= () => mixingCamera?.Weight0 ?? 0f;
        _write ??= v =>
        {
            if (mixingCamera == null) return;
            mixingCamera.Weight0 = v;
            mixingCamera.Weight1 = 1f - mixingCamera.Weight0;
        };
        StartRoutine(Blend(_read, _write, target, duration));
    }
}
