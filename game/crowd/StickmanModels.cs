/// <summary>One stickman look: the colour its figure is drawn in (the head a little lighter, the limbs darker).</summary>
public sealed class StickmanSkin
{
    public StickmanSkin(string name, Color color)
    {
        Name = name;
        Material = new Material("Stickman " + name) { Color = color };
    }

    public string Name { get; }
    public Material Material { get; }
}

/// <summary>
/// Procedural stickman figures: a torso, a head, two arms and two legs. The poses of the animation are baked
/// once into whole-figure meshes (a standing sway and a run cycle at three strides), so a figure is drawn with
/// one mesh per frame. The figure hangs under a "Rig" object whose origin is its middle, so a turn-over spins
/// it about its centre; its feet stand on the object's origin and its head points along +y.
/// </summary>
public static class StickmanModels
{
    /// <summary>Height of the rig's origin above the feet, at scale 1.</summary>
    public const float RigHeight = StickmanTunables.RigHeight;
    /// <summary>Frames of each baked cycle.</summary>
    public const int CycleFrames = StickmanTunables.CycleFrames;
    /// <summary>Run strides baked (1/3, 2/3 and full swing).</summary>
    public const int Strides = StickmanTunables.Strides;
    public const float LegSwing = StickmanTunables.LegSwing;
    public const float ArmSwing = StickmanTunables.ArmSwing;

    /// <summary>What a world's figures share: the baked poses and the shadow, made the first time the world needs them.</summary>
    private sealed class Shared
    {
        public StickmanPoses? poses;
        public Mesh? shadowMesh;
        public Material? shadowMaterial;
    }

    private static readonly WorldSlot<Shared> SharedIn = new(static _ => new Shared());

    // With no world running (a tool baking figures) nothing is kept.
    private static Shared Current => SharedIn.Value ?? new Shared();

    /// <summary>The baked poses shared by every figure of the running world.</summary>
    public static StickmanPoses Poses => PosesOf(Current);

    private static StickmanPoses PosesOf(Shared shared) => shared.poses ??= BakePoses();

    /// <summary>The crowd's looks: blue, green, pink and purple.</summary>
    public static StickmanSkin[] CrowdSkins() => new[]
    {
        new StickmanSkin("blue", Color.FromHex(StickmanTunables.CrowdBlue)),
        new StickmanSkin("green", Color.FromHex(StickmanTunables.CrowdGreen)),
        new StickmanSkin("pink", Color.FromHex(StickmanTunables.CrowdPink)),
        new StickmanSkin("purple", Color.FromHex(StickmanTunables.CrowdPurple)),
    };

    /// <summary>The leader's look.</summary>
    public static StickmanSkin LeaderSkin() => new("leader", Color.FromHex(StickmanTunables.LeaderGold));

    /// <summary>
    /// Builds the figure under <paramref name="root"/> and adds a <see cref="StickmanAnimation"/> to it, driven by
    /// <paramref name="animator"/>.
    /// </summary>
    public static StickmanAnimation Figure(GameObject root, StickmanSkin skin, Animator animator, float scale = 1f)
    {
        var rig = new GameObject("Rig", root.Transform);
        rig.Transform.LocalPosition = new Vector3(0f, RigHeight * scale, 0f);
        rig.Transform.LocalScale = new Vector3(scale);
        var poses = PosesOf(SharedIn.In(root.World)!);
        var body = rig.AddComponent<MeshRenderer>(r => { r.Mesh = poses.Idle[0]; r.SharedMaterial = skin.Material; });
        return root.AddComponent<StickmanAnimation>(a =>
        {
            a.animator = animator;
            a.rig = rig.Transform;
            a.body = body;
            a.rigHeight = RigHeight * scale;
        });
    }

    /// <summary>A crowd member's template for one look: tag "Stickman", a small collider, an animator and the figure.</summary>
    public static Template StickmanTemplate(StickmanSkin skin, float scale = StickmanTunables.CrowdScale) => new("Stickman " + skin.Name, () =>
    {
        var go = new GameObject("Stickman") { Tag = "Stickman", Layer = Layers.NameToLayer("Stickman") };
        var animator = go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>(c => { c.Radius = StickmanTunables.ColliderRadius * scale; c.Center = new Vector3(0f, RigHeight * scale, 0f); });
        var animation = Figure(go, skin, animator, scale);
        var shadow = Shadow(go.Transform, scale);
        go.AddComponent<Stickman>(s => { s.animator = animator; s.animation = animation; s.shadow = shadow; });
        return go;
    });

    /// <summary>
    /// A soft round shadow on the ground under a figure: a flat square with a radial fade, dark and see-through,
    /// laid on its object's origin.
    /// </summary>
    public static Transform Shadow(Transform parent, float scale = 1f)
    {
        var shared = SharedIn.In(parent.GameObject.World)!;
        var mesh = shared.shadowMesh ??= Primitives.Plane(1f, 1f, 1, 1, "Stickman shadow");
        var material = shared.shadowMaterial ??= new Material("Stickman shadow")
        {
            MainTexture = ShadowTexture(StickmanTunables.ShadowTexturePixels),
            Color = new Color(0f, 0f, 0f, ShadowOpacity),
            Blend = BlendMode.Transparent,
            Lit = false,
        };
        var go = new GameObject("Shadow", parent);
        go.Transform.LocalPosition = new Vector3(0f, StickmanTunables.ShadowLift, 0f);
        go.Transform.LocalScale = new Vector3(ShadowSize * scale, 1f, ShadowSize * scale);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = false; });
        return go.Transform;
    }

    /// <summary>Width of a figure's shadow at scale 1, and how dark its middle is.</summary>
    public const float ShadowSize = StickmanTunables.ShadowSize, ShadowOpacity = StickmanTunables.ShadowOpacity;

    /// <summary>White, fully opaque in the middle and fading out to the edge of the inscribed circle.</summary>
    public static Texture2D ShadowTexture(int size)
    {
        var px = new Color32[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathX.Clamp01(1f - r);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(255f * a * a * (3f - 2f * a)));
            }
        return new Texture2D(size, size, px) { Name = "Stickman shadow", Repeat = false };
    }

    /// <summary>One template per look of <paramref name="skins"/> (the crowd picks one by the level's character index).</summary>
    public static Template[] StickmanTemplates(StickmanSkin[] skins, float scale = StickmanTunables.CrowdScale)
    {
        var templates = new Template[skins.Length];
        for (int i = 0; i < skins.Length; i++) templates[i] = StickmanTemplate(skins[i], scale);
        return templates;
    }

    // ---- baking ----

    /// <summary>Screen heights in pixels below which a figure is drawn with its coarser pose, and with its coarsest.</summary>
    public const float LowDetailBelowPixels = StickmanTunables.LowDetailBelowPixels, LowestDetailBelowPixels = StickmanTunables.LowestDetailBelowPixels;

    private static StickmanPoses BakePoses()
    {
        const float tr = StickmanTunables.TorsoRadius, th = StickmanTunables.TorsoHeight, hr = StickmanTunables.HeadRadius;
        const float ar = StickmanTunables.ArmRadius, al = StickmanTunables.ArmLength, lr = StickmanTunables.LegRadius, ll = StickmanTunables.LegLength;
        var full = new BakeParts(
            Primitives.Capsule(tr, th, StickmanTunables.BodySides, StickmanTunables.BodyRings), Primitives.Sphere(hr, StickmanTunables.BodySides, StickmanTunables.BodyRings),
            Primitives.Capsule(ar, al, StickmanTunables.LimbSides, StickmanTunables.LimbRings), Primitives.Capsule(lr, ll, StickmanTunables.LimbSides, StickmanTunables.LimbRings));
        // The same figure with fewer facets, for figures too small on screen for the facets to show.
        var coarse = new BakeParts(
            Primitives.Capsule(tr, th, StickmanTunables.CoarseBodySides, StickmanTunables.CoarseBodyRings), Primitives.Sphere(hr, StickmanTunables.CoarseBodySides, StickmanTunables.CoarseBodyRings),
            Primitives.Capsule(ar, al, StickmanTunables.CoarseLimbSides, StickmanTunables.CoarseLimbRings), Primitives.Capsule(lr, ll, StickmanTunables.CoarseLimbSides, StickmanTunables.CoarseLimbRings));
        // A few pixels tall, limbs are thin three-sided bars.
        var coarsest = new BakeParts(
            Primitives.Capsule(tr, th, StickmanTunables.CoarsestBodySides, StickmanTunables.CoarsestBodyRings), Primitives.Sphere(hr, StickmanTunables.CoarsestHeadSides, StickmanTunables.CoarsestHeadRings),
            Bar(StickmanTunables.CoarsestArmRadius, al), Bar(StickmanTunables.CoarsestLegRadius, ll));

        Mesh Pose(float leg, float arm, float spread, string name)
        {
            var mesh = Bake(full, leg, arm, spread, name);
            var low = Bake(coarse, leg, arm, spread, name + " coarse");
            low.LowDetail = Bake(coarsest, leg, arm, spread, name + " coarsest");
            low.LowDetailBelowPixels = LowestDetailBelowPixels;
            mesh.LowDetail = low;
            mesh.LowDetailBelowPixels = LowDetailBelowPixels;
            return mesh;
        }

        var idle = new Mesh[CycleFrames];
        for (int f = 0; f < CycleFrames; f++)
        {
            float s = MathF.Sin(f / (float)CycleFrames * MathF.Tau);
            idle[f] = Pose(0f, -s * StickmanTunables.IdleArmSway, StickmanTunables.IdleArmSpread, $"Stickman idle {f}");
        }
        var run = new Mesh[Strides][];
        for (int k = 0; k < Strides; k++)
        {
            float stride = (k + 1) / (float)Strides;
            run[k] = new Mesh[CycleFrames];
            for (int f = 0; f < CycleFrames; f++)
            {
                float s = MathF.Sin(f / (float)CycleFrames * MathF.Tau);
                run[k][f] = Pose(s * LegSwing * stride, -s * MathX.LerpUnclamped(StickmanTunables.IdleArmSway, ArmSwing, stride),
                    MathX.LerpUnclamped(StickmanTunables.IdleArmSpread, StickmanTunables.RunArmSpread, stride), $"Stickman run {k} {f}");
            }
        }
        return new StickmanPoses(idle, run);
    }

    /// <summary>
    /// A three-sided open tube along y with smooth normals, for the limbs of the coarsest figure: its ends lie in
    /// the body or face the ground, and at that size they would be a pixel or two.
    /// </summary>
    private static Mesh Bar(float radius, float height)
    {
        var vertices = new Vector3[6];
        var normals = new Vector3[6];
        for (int i = 0; i < 3; i++)
        {
            float a = i / 3f * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[2 * i] = n * radius + new Vector3(0f, -height * 0.5f, 0f);
            vertices[2 * i + 1] = n * radius + new Vector3(0f, height * 0.5f, 0f);
            normals[2 * i] = normals[2 * i + 1] = n;
        }
        var triangles = new int[18];
        for (int i = 0, t = 0; i < 3; i++)
        {
            int a0 = 2 * i, a1 = a0 + 1, b0 = 2 * ((i + 1) % 3), b1 = b0 + 1;
            // Clockwise seen from outside: each face's Cross(b - a, c - a) points out.
            triangles[t++] = a0; triangles[t++] = b1; triangles[t++] = a1;
            triangles[t++] = a0; triangles[t++] = b0; triangles[t++] = b1;
        }
        var mesh = new Mesh { Name = "Stickman bar", Vertices = vertices };
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        return mesh;
    }

    private sealed record BakeParts(Mesh Torso, Mesh Head, Mesh Arm, Mesh Leg);

    // Shading of the parts (multiplied by the look's colour).
    private static readonly Color32 HeadShade = Grey(StickmanTunables.HeadShade);
    private static readonly Color32 TorsoShade = Grey(StickmanTunables.TorsoShade);
    private static readonly Color32 LimbShade = Grey(StickmanTunables.LimbShade);

    private static Color32 Grey(byte v) => new(v, v, v, 255);

    private static Mesh Bake(BakeParts p, float leg, float arm, float spread, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        void Add(Mesh part, Vector3 pivot, Quaternion rotation, Vector3 offset, Color32 shade)
        {
            int start = vertices.Count;
            var v = part.Vertices;
            var n = part.Normals;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(pivot + MathX.Rotate(rotation, offset + v[i]));
                normals.Add(i < n.Length ? MathX.Rotate(rotation, n[i]) : MathX.Up);
                colors.Add(shade);
            }
            foreach (int index in part.Triangles) triangles.Add(start + index);
        }
        const float sx = StickmanTunables.ShoulderX, sy = StickmanTunables.ShoulderY, hx = StickmanTunables.HipX, hy = StickmanTunables.HipY;
        var armHang = new Vector3(0f, StickmanTunables.ArmHang, 0f);
        var legHang = new Vector3(0f, StickmanTunables.LegHang, 0f);
        Add(p.Torso, new Vector3(0f, StickmanTunables.TorsoY, 0f), Quaternion.Identity, Vector3.Zero, TorsoShade);
        Add(p.Head, new Vector3(0f, StickmanTunables.HeadY, 0f), Quaternion.Identity, Vector3.Zero, HeadShade);
        Add(p.Arm, new Vector3(-sx, sy, 0f), MathX.Euler(arm, 0f, spread), armHang, LimbShade);
        Add(p.Arm, new Vector3(sx, sy, 0f), MathX.Euler(-arm, 0f, -spread), armHang, LimbShade);
        Add(p.Leg, new Vector3(-hx, hy, 0f), MathX.Euler(leg, 0f, 0f), legHang, LimbShade);
        Add(p.Leg, new Vector3(hx, hy, 0f), MathX.Euler(-leg, 0f, 0f), legHang, LimbShade);
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>The baked figure poses: a standing cycle, and run cycles by stride (index 0 the shortest).</summary>
public sealed class StickmanPoses
{
    public StickmanPoses(Mesh[] idle, Mesh[][] run) { Idle = idle; Run = run; }

    public Mesh[] Idle { get; }
    public Mesh[][] Run { get; }

    /// <summary>The pose for a run blend (0 standing, 1 running) at a point of the cycle (0..1).</summary>
    public Mesh Pose(float runWeight, float phase)
    {
        int frame = (int)(phase * StickmanModels.CycleFrames);
        if (frame < 0) frame = 0; else if (frame >= StickmanModels.CycleFrames) frame = StickmanModels.CycleFrames - 1;
        int stride = (int)MathF.Round(runWeight * StickmanModels.Strides);
        if (stride <= 0) return Idle[frame];
        if (stride > StickmanModels.Strides) stride = StickmanModels.Strides;
        return Run[stride - 1][frame];
    }
}
