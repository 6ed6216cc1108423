using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A camera pose that a <see cref="MixingCamera"/> blends into a real camera; the pose is this object's own
/// transform. Each evaluation puts it at its <see cref="Follow"/> target (shifted by <see cref="FollowOffset"/>
/// in the target's frame) and turns it toward its <see cref="LookAt"/> target (with the follow target's up, or
/// the world's up without one); without a look-at target it takes the follow target's rotation.
/// <para>Damping eases the pose in the follow target's frame: a camera riding a moving target keeps up with it
/// exactly and only changes of framing lag. <see cref="ForceCameraPosition"/> sets a pose at once (move the
/// camera with it, not through its transform); damping then eases it from there toward the targets. Without
/// damping the targets decide at the next evaluation.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _hasState;
    // The pose in the frame of the follow target it was last evaluated with; re-read from the transform after
    // a forced pose or a change of target.
    private bool _fromWorld = true;
    private Transform? _frameOf;
    private Vector3 _offset;
    private Quaternion _relativeRotation = Quaternion.Identity;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>Where the camera sits in the follow target's frame.</summary>
    public Vector3 FollowOffset { get; set; }
    /// <summary>Seconds in which the position closes about two thirds of its gap (0: at once).</summary>
    public float PositionDamping { get; set; }
    /// <summary>Seconds in which the rotation closes about two thirds of its gap (0: at once).</summary>
    public float RotationDamping { get; set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Puts the camera at <paramref name="position"/> with <paramref name="rotation"/> at once.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        _hasState = true;
        _fromWorld = true;
    }

    protected internal override void OnEnable() => _fromWorld = true;

    /// <summary>Moves the pose toward its targets for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateCameraState(float deltaTime)
    {
        var tr = Transform;
        var position = tr.Position;
        var rotation = tr.Rotation;
        var follow = Follow != null && !Follow.GameObject.IsDestroyed ? Follow : null;
        var frame = follow?.Rotation ?? Quaternion.Identity;
        var inverseFrame = Quaternion.Inverse(frame);
        var origin = follow?.Position ?? Vector3.Zero;

        // The current pose in the follow target's frame.
        if (_fromWorld || follow != _frameOf)
        {
            _offset = MathX.Rotate(inverseFrame, position - origin);
            _relativeRotation = MathX.Mul(inverseFrame, rotation);
        }

        if (follow != null)
        {
            _offset = _hasState ? Vector3.Lerp(_offset, FollowOffset, Ease(PositionDamping, deltaTime)) : FollowOffset;
            position = origin + MathX.Rotate(frame, _offset);
        }

        Quaternion? aim = null;
        var lookAt = LookAt != null && !LookAt.GameObject.IsDestroyed ? LookAt : null;
        if (lookAt != null)
        {
            var to = lookAt.Position - position;
            if (to.LengthSquared() > 1e-10f) aim = MathX.LookRotation(to, follow?.Up ?? MathX.Up);
        }
        else if (follow != null)
        {
            aim = frame;
        }
        if (aim is { } target)
        {
            var wanted = MathX.Mul(inverseFrame, target);
            _relativeRotation = _hasState ? MathX.Slerp(_relativeRotation, wanted, Ease(RotationDamping, deltaTime)) : wanted;
        }
        rotation = MathX.Mul(frame, _relativeRotation);

        tr.SetPositionAndRotation(position, rotation);
        _hasState = true;
        _fromWorld = false;
        _frameOf = follow;
    }

    /// <summary>The share of the gap closed in <paramref name="deltaTime"/> by an easing with time constant <paramref name="damping"/>.</summary>
    private static float Ease(float damping, float deltaTime)
    {
        if (damping <= 0f || !float.IsFinite(damping)) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(-deltaTime / damping);
    }
}
