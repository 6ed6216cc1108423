/// <summary>
/// Turns its object to face the camera after each frame's updates (the main camera unless <see cref="cameraa"/>
/// is set); with <see cref="inverse"/> the object shows its back to the camera instead, as flat labels and
/// sprites that are read along their forward axis need.
/// </summary>
public class LockAtCamera : Component
{
    /// <summary>Scene setting: show the back to the camera.</summary>
    public bool inverse;
    /// <summary>Scene setting: the camera to face; the main camera when not set.</summary>
    public Camera? cameraa;

    protected override void Start() => cameraa ??= Camera.Main;

    protected override void LateUpdate()
    {
        if (cameraa == null || cameraa.IsDestroyed) return;
        Transform.LookAt(cameraa.Transform.Position);
        if (inverse) Transform.Forward = -Transform.Forward;
    }
}
