using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>The materials of the level scene.</summary>
public sealed class LevelMaterials
{
    /// <summary>The road, its curbs and the faint tube around it.</summary>
    public readonly RoadLook Track = new();
    public readonly Material Platform = new("End platform") { Color = Color.FromHex(0xF2F2F2) };
    public readonly Material PlatformRim = new("End platform rim") { Color = Color.FromHex(0xE8475B) };
}

/// <summary>Simple procedural models: the end platform.</summary>
public static class LevelModels
{
    /// <summary>
    /// The end platform. Its root is laid with a tilt of -90 degrees about its sideways axis, so the visible
    /// part sits under the child "EndPlatform", which turns it back upright.
    /// </summary>
    public static Template EndPlatformTemplate(LevelMaterials materials) => new("End platform", () =>
    {
        var root = new GameObject("EndPlatformCopy");
        var platform = new GameObject("EndPlatform", root.Transform);
        // Cancels the root's tilt of -90 degrees, so everything below can be laid out with y up
        // and z along the platform.
        platform.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var size = LevelTunables.EndPlatformSize;
        var slab = new GameObject("Slab", platform.Transform);
        // With a size of (14, 0.6, 12) the centre is at (0, -0.3, 6): the top face lies at height
        // 0 and the slab reaches from the root 12 units forward.
        slab.Transform.LocalPosition = new Vector3(0f, -size.Y * 0.5f, size.Z * 0.5f);
        slab.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(size); r.SharedMaterial = materials.Platform; });
        var rim = new GameObject("Rim", platform.Transform);
        // Covers the last unit of the slab, z 11 to 12. Its height runs from -0.05 to 0.15, so its
        // top stands clear of the slab's and the two don't flicker.
        rim.Transform.LocalPosition = new Vector3(0f, 0.05f, size.Z - 0.5f);
        rim.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(new Vector3(size.X, 0.2f, 1f)); r.SharedMaterial = materials.PlatformRim; });
        var label = new GameObject("MultiplierLabel", platform.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 3.5f, size.Z * 0.6f);
        label.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.EndLabelSize; t.Color = materials.PlatformRim.Color; t.Billboard = true; });
        var confetti = new GameObject("Particles_Confettis", platform.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 0.5f, size.Z * 0.5f);
        confetti.AddComponent<ParticleEffect>(p =>
        {
            p.Burst = 120; p.MaxParticles = 160; p.StartSpeed = 9f; p.Spread = 35f; p.Lifetime = 2.5f; p.Gravity = 6f; p.StartSize = 0.25f;
            p.Palette = new[] { Color.FromHex(0xFFD23A), Color.FromHex(0xFF5FA2), Color.FromHex(0x3A8DFF), Color.FromHex(0x3CCB6A) };
        });
        return root;
    });
}
