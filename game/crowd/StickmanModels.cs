/// <summary>The colours of one stickman look.</summary>
public sealed class StickmanSkin
{
    public StickmanSkin(string name, Color body, Color limbs, Color head)
    {
        Name = name;
        Body = new Material("Stickman " + name + " body") { Color = body };
        Limbs = new Material("Stickman " + name + " limbs") { Color = limbs };
        Head = new Material("Stickman " + name + " head") { Color = head };
    }

    public string Name { get; }
    public Material Body { get; }
    public Material Limbs { get; }
    public Material Head { get; }
}

/// <summary>
/// Procedural stickman figures: a torso, a head, two arms and two legs on pivots, standing with their feet on
/// the object's origin and their head along +y. The parts hang under a "Rig" object whose origin is the
/// figure's middle, so a turn-over spins the whole figure about its centre.
/// </summary>
public static class StickmanModels
{
    /// <summary>Height of the rig's origin above the feet, at scale 1.</summary>
    public const float RigHeight = 0.9f;

    private static Mesh? _torso, _head, _arm, _leg;
    private static Mesh Torso => _torso ??= Primitives.Capsule(0.2f, 0.8f, 12, 8, "Stickman torso");
    private static Mesh HeadMesh => _head ??= Primitives.Sphere(0.2f, 12, 8, "Stickman head");
    private static Mesh Arm => _arm ??= Primitives.Capsule(0.075f, 0.62f, 8, 6, "Stickman arm");
    private static Mesh Leg => _leg ??= Primitives.Capsule(0.09f, 0.85f, 8, 6, "Stickman leg");

    /// <summary>The crowd's looks: blue, green, pink and purple.</summary>
    public static StickmanSkin[] CrowdSkins() => new[]
    {
        new StickmanSkin("blue", Color.FromHex(0x3A8DFF), Color.FromHex(0x2B6AD0), Color.FromHex(0x8CC0FF)),
        new StickmanSkin("green", Color.FromHex(0x3CCB6A), Color.FromHex(0x2A9A50), Color.FromHex(0x9BE8B4)),
        new StickmanSkin("pink", Color.FromHex(0xFF5FA2), Color.FromHex(0xD84382), Color.FromHex(0xFFB0D2)),
        new StickmanSkin("purple", Color.FromHex(0x9B5CFF), Color.FromHex(0x7440D0), Color.FromHex(0xCDB0FF)),
    };

    /// <summary>The leader's look.</summary>
    public static StickmanSkin LeaderSkin() =>
        new("leader", Color.FromHex(0xFFC23A), Color.FromHex(0xE09A10), Color.FromHex(0xFFE4A0));

    /// <summary>
    /// Builds the figure's parts under <paramref name="root"/> and adds a <see cref="StickmanAnimation"/> to it,
    /// driven by <paramref name="animator"/>.
    /// </summary>
    public static StickmanAnimation Figure(GameObject root, StickmanSkin skin, Animator animator, float scale = 1f)
    {
        var rig = new GameObject("Rig", root.Transform);
        rig.Transform.LocalPosition = new Vector3(0f, RigHeight * scale, 0f);
        rig.Transform.LocalScale = new Vector3(scale);

        Part("Torso", rig.Transform, Torso, skin.Body, new Vector3(0f, 0.25f, 0f));
        Part("Head", rig.Transform, HeadMesh, skin.Head, new Vector3(0f, 0.88f, 0f));
        var armL = Pivot("ArmL", rig.Transform, new Vector3(-0.27f, 0.55f, 0f));
        var armR = Pivot("ArmR", rig.Transform, new Vector3(0.27f, 0.55f, 0f));
        var legL = Pivot("LegL", rig.Transform, new Vector3(-0.11f, -0.05f, 0f));
        var legR = Pivot("LegR", rig.Transform, new Vector3(0.11f, -0.05f, 0f));
        Part("Arm", armL, Arm, skin.Limbs, new Vector3(0f, -0.28f, 0f));
        Part("Arm", armR, Arm, skin.Limbs, new Vector3(0f, -0.28f, 0f));
        Part("Leg", legL, Leg, skin.Limbs, new Vector3(0f, -0.4f, 0f));
        Part("Leg", legR, Leg, skin.Limbs, new Vector3(0f, -0.4f, 0f));

        return root.AddComponent<StickmanAnimation>(a =>
        {
            a.animator = animator;
            a.rig = rig.Transform;
            a.armLeft = armL;
            a.armRight = armR;
            a.legLeft = legL;
            a.legRight = legR;
            a.rigHeight = RigHeight * scale;
        });
    }

    /// <summary>A crowd member's template for one look: tag "Stickman", a small collider, an animator and the figure.</summary>
    public static Template StickmanTemplate(StickmanSkin skin, float scale = 0.8f) => new("Stickman " + skin.Name, () =>
    {
        var go = new GameObject("Stickman") { Tag = "Stickman", Layer = Layers.NameToLayer("Stickman") };
        var animator = go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f * scale / 0.8f; c.Center = new Vector3(0f, RigHeight * scale, 0f); });
        var animation = Figure(go, skin, animator, scale);
        go.AddComponent<Stickman>(s => { s.animator = animator; s.animation = animation; });
        return go;
    });

    /// <summary>One template per look of <paramref name="skins"/> (the crowd picks one by the level's character index).</summary>
    public static Template[] StickmanTemplates(StickmanSkin[] skins, float scale = 0.8f)
    {
        var templates = new Template[skins.Length];
        for (int i = 0; i < skins.Length; i++) templates[i] = StickmanTemplate(skins[i], scale);
        return templates;
    }

    private static Transform Pivot(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static void Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }
}
