using System.Collections;

/// <summary>
/// The base of the camera transitions between the main view (following the running crowd) and the jump view
/// (while the crowd flies along a jump path). It fades the flying particle effect in on the way to the jump
/// view and out on the way back; the derived components blend the camera itself. The scene's event bindings
/// call the transition operations.
/// </summary>
public class CameraTransaction : Component
{
    /// <summary>The particle count the fade-in climbs to.</summary>
    public const int FlyMaxParticles = 1000;
    /// <summary>Particles per second the fade-in adds.</summary>
    public const float FadeInSpeed = 100f;
    /// <summary>Particles per second the fade-out takes away.</summary>
    public const float FadeOutSpeed = 1000f;

    /// <summary>The camera that is moved.</summary>
    public Camera? cameraTransaction;
    /// <summary>The focus point the cameras look at.</summary>
    public Transform? cameraF;
    /// <summary>The pose of the main view.</summary>
    public Transform? mainPTransform;
    /// <summary>The pose of the jump view.</summary>
    public Transform? jumpPTransform;
    /// <summary>Seconds of the blend to the main view.</summary>
    public float durationMain = 1f;
    /// <summary>Seconds of the blend to the jump view.</summary>
    public float durationJump = 1f;
    /// <summary>The flying effect.</summary>
    public ParticleEffect? _particlesFly;

    private RoutineHandle? _fadeIn;
    private RoutineHandle? _fadeOut;

    /// <summary>Back to the main view: the flying particles fade out (or, when the effect is off, stay off with no particles).</summary>
    public virtual void ActiveCameraMain()
    {
        var fx = _particlesFly;
        if (fx == null || fx.IsDestroyed) return;
        if (fx.GameObject.ActiveSelf)
        {
            StopFades();
            _fadeOut = StartRoutine(FadeOut(fx, FadeOutSpeed));
        }
        else
        {
            fx.MaxParticles = 0;
            fx.GameObject.SetActive(false);
        }
    }

    /// <summary>On to the jump view: the flying particles fade in from where they are.</summary>
    public virtual void ActiveCameraJumpPath()
    {
        var fx = _particlesFly;
        if (fx == null || fx.IsDestroyed) return;
        StopFades();
        _fadeIn = StartRoutine(FadeIn(fx, FadeInSpeed));
    }

    /// <summary>Puts the focus at <paramref name="position"/> facing +x, and the camera at the main view's pose.</summary>
    public virtual void InitAtP(Vector3 position)
    {
        if (cameraF != null)
        {
            cameraF.Position = position;
            cameraF.EulerAngles = new Vector3(0f, 90f, 0f);
        }
        if (cameraTransaction != null && mainPTransform != null)
            cameraTransaction.Transform.SetPositionAndRotation(mainPTransform.Position, mainPTransform.Rotation);
    }

    public virtual CameraTransaction Reload() => this;

    private void StopFades()
    {
        StopRoutine(_fadeIn);
        StopRoutine(_fadeOut);
        _fadeIn = _fadeOut = null;
    }

    private static IEnumerator FadeIn(ParticleEffect fx, float speed)
    {
        fx.GameObject.SetActive(true);
        float c = fx.MaxParticles;
        while (true)
        {
            if (c < FlyMaxParticles)
            {
                c += speed * Time.deltaTime;
                // The step that passes the full count shows it truncated (1020, say); the next one settles on the full count.
                fx.MaxParticles = Math.Max(0, (int)c);
            }
            else
            {
                fx.MaxParticles = FlyMaxParticles;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator FadeOut(ParticleEffect fx, float speed)
    {
        float c = fx.MaxParticles;
        while (true)
        {
            if (c > 0f)
            {
                c -= speed * Time.deltaTime;
                // Truncation toward zero; a step past zero leaves no particles rather than a negative count.
                fx.MaxParticles = Math.Max(0, (int)c);
            }
            else
            {
                fx.MaxParticles = 0;
                yield return Wait.NextFrame;
                fx.GameObject.SetActive(false);
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// A blend of one weight toward <paramref name="target"/> over <paramref name="duration"/> seconds, one step per
    /// frame: from the weight at its start, by the share of the duration passed, ending on the target. A duration
    /// of zero or less takes the target at once.
    /// </summary>
    protected static IEnumerator Blend(Func<float> read, Action<float> write, float target, float duration)
    {
        if (!(duration > 0f))
        {
            write(target);
            yield break;
        }
        float from = read();
        float timer = 0f;
        while (timer < duration)
        {
            timer += Time.deltaTime;
            write(from + (target - from) * MathX.Clamp01(timer / duration));
            yield return Wait.NextFrame;
        }
    }
}
