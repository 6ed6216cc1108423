/*
 * Holds a body's motion state and turns forces into velocity changes; nothing here moves the
 * Transform. The body joins its world's physics in OnEnable and leaves in OnDisable.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>A moving body: velocity, gravity, kinematic flag. Contacts need a body on at least one side.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }

    /// <summary>
    /// An impulse adds force / mass at once (10 on mass 2 adds 5); otherwise one fixed step's share
    /// is added, so call it every fixed step for a steady push.
    /// </summary>
    public void AddForce(Vector3 force, bool impulse = false) => Velocity += impulse ? force / MathF.Max(Mass, 1e-4f) : force / MathF.Max(Mass, 1e-4f) * Time.fixedDeltaTime;
    public void AddExplosionForce(float force, Vector3 at, float radius)
    {
        // Push fades linearly: half strength at half the radius. The tiny-distance exit avoids
        // dividing by zero.
        var d = Transform.Position - at; float l = d.Length();
        if (l > radius || l < 1e-5f) return;
        Velocity += d / l * (force * (1f - l / radius)) / MathF.Max(Mass, 1e-4f);
    }

    protected internal override void OnEnable() => GameObject.World.Physics.AddBody(this);
    protected internal override void OnDisable() => GameObject.World.Physics.RemoveBody(this);
}
