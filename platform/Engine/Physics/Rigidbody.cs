using System.Numerics;

namespace FourSides.Engine;

/// <summary>A moving body: velocity, gravity, kinematic flag. Contacts need a body on at least one side.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public float Drag { get; set; }

    protected internal override void OnEnable() => GameObject.World.Physics.AddBody(this);
    protected internal override void OnDisable() => GameObject.World.Physics.RemoveBody(this);
}
