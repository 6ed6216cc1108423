/// <summary>
/// A camera transition that moves one camera itself: each frame the camera sits part way between the jump
/// view's pose and the main view's pose by <see cref="weigh"/> (1 = main view, 0 = jump view), and the
/// transitions blend that weight.
/// </summary>
public class BasicCameraTransaction : CameraTransaction
{
    /// <summary>The main view's pose.</summary>
    public Transform? cameraMain;
    /// <summary>The jump view's pose.</summary>
    public Transform? cameraJumpPath;
    /// <summary>1 = main view, 0 = jump view.</summary>
    public float weigh = 1f;

    private Func<float>? _read;
    private Action<float>? _write;

    public override void ActiveCameraMain()
    {
        base.ActiveCameraMain();
        StartRoutine(Blend(_read ??= () => weigh, _write ??= v => weigh = v, 1f, durationMain));
    }

    public override void ActiveCameraJumpPath()
    {
        base.ActiveCameraJumpPath();
        StartRoutine(Blend(_read ??= () => weigh, _write ??= v => weigh = v, 0f, durationJump));
    }

    public override void InitAtP(Vector3 position)
    {
        base.InitAtP(position);
        weigh = 0.5f;
    }

    protected override void LateUpdate()
    {
        var camera = cameraTransaction;
        if (camera == null || cameraMain == null || cameraJumpPath == null) return;
        float w = MathX.Clamp01(weigh);
        camera.Transform.SetPositionAndRotation(
            Vector3.Lerp(cameraJumpPath.Position, cameraMain.Position, w),
            Quaternion.Lerp(cameraJumpPath.Rotation, cameraMain.Rotation, w));
    }
}
