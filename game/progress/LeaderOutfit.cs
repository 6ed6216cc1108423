/// <summary>
/// Dresses the leader in a shop look: the figure's colour, an accessory on the figure's rig (a cap, a top hat, a
/// crown or a cape) and the trail's colour. The crowd's looks are not touched. The accessories' meshes are made once
/// and shared within a world; each look's materials are made the first time it is worn.
/// </summary>
public class LeaderOutfit : Component
{
    public MeshRenderer? body;
    /// <summary>The figure's rig: accessories hang under it, so they turn over and bob with the figure.</summary>
    public Transform? rig;
    public Trail? trail;

    private GameObject? _accessory;
    private readonly Dictionary<string, (Material Body, Material Accessory)> Materials = new(StringComparer.Ordinal);

    /// <summary>The look worn now (null before the first).</summary>
    public LeaderLook? worn { get; private set; }

    public void Wear(LeaderLook look)
    {
        if (worn == look) return;
        worn = look;
        if (!Materials.TryGetValue(look.id, out var m))
        {
            m = (new Material("Leader " + look.id) { Color = look.body }, new Material("Leader " + look.id + " " + look.accessory) { Color = look.accessoryColor });
            Materials[look.id] = m;
        }
        if (body != null) body.SharedMaterial = m.Body;
        if (trail != null) trail.Color = look.trail;
        if (_accessory != null) { GameObject.World.Destroy(_accessory); _accessory = null; }
        if (rig != null && look.accessory != LookAccessory.None) _accessory = Build(look.accessory, m.Accessory, rig);
    }

    // Places on the figure, in the rig's units: the head's centre and radius, the shoulders' height, the back.
    private const float HeadY = StickmanTunables.HeadY, HeadRadius = StickmanTunables.HeadRadius, ShoulderY = 0.62f, Back = -0.2f;

    /// <summary>The accessories' meshes, shared by a world's outfits.</summary>
    private sealed class Meshes
    {
        public readonly Mesh cylinder = Primitives.Cylinder(1f, 1f, 16, "Leader accessory cylinder");
        public readonly Mesh cube = Primitives.Cube(Vector3.One, "Leader accessory block");
        public readonly Mesh sphere = Primitives.Sphere(1f, 10, 6, "Leader accessory ball");
    }

    private static readonly WorldSlot<Meshes> MeshesIn = new(static _ => new Meshes());

    private static GameObject Build(LookAccessory kind, Material material, Transform rig)
    {
        var meshes = MeshesIn.In(rig.GameObject.World)!;
        var root = new GameObject(kind.ToString(), rig);
        void Part(Mesh mesh, Vector3 at, Vector3 size, Quaternion? rotation = null)
        {
            var go = new GameObject("Part", root.Transform);
            go.Transform.LocalPosition = at;
            go.Transform.LocalScale = size;
            if (rotation is { } r) go.Transform.LocalRotation = r;
            go.AddComponent<MeshRenderer>(x => { x.Mesh = mesh; x.SharedMaterial = material; });
        }
        float top = HeadY + HeadRadius;
        switch (kind)
        {
            case LookAccessory.Cap:
                Part(meshes.sphere, new Vector3(0f, top - 0.06f, 0f), new Vector3(0.215f, 0.13f, 0.215f));
                Part(meshes.cube, new Vector3(0f, top - 0.07f, 0.17f), new Vector3(0.3f, 0.035f, 0.2f));
                break;
            case LookAccessory.TopHat:
                Part(meshes.cylinder, new Vector3(0f, top - 0.03f, 0f), new Vector3(0.3f, 0.03f, 0.3f));
                Part(meshes.cylinder, new Vector3(0f, top + 0.14f, 0f), new Vector3(0.18f, 0.32f, 0.18f));
                break;
            case LookAccessory.Crown:
                Part(meshes.cylinder, new Vector3(0f, top - 0.01f, 0f), new Vector3(0.19f, 0.1f, 0.19f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i / 5f * MathF.Tau;
                    Part(meshes.sphere, new Vector3(MathF.Sin(a) * 0.17f, top + 0.07f, MathF.Cos(a) * 0.17f), new Vector3(0.045f));
                }
                break;
            case LookAccessory.Cape:
                // From the shoulders down to the knees, leaning back a little as if in the wind of the run.
                Part(meshes.cube, new Vector3(0f, ShoulderY - 0.4f, Back - 0.06f), new Vector3(0.5f, 0.85f, 0.03f), MathX.Euler(-14f, 0f, 0f));
                break;
        }
        return root;
    }
}
