using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// The rope bridges and bean formations as scene objects, shared by the level and the demo scenes. Both are laid
/// in a face's frame: x across the road, y up from it, z along the track.
/// </summary>
public sealed class RopeBeansLook
{
    public readonly Material Wood = new("Bridge planks") { Color = LevelTunables.RopeBeans.Wood, Emission = 0.2f };
    public readonly Material Beam = new("Bridge beams") { Color = LevelTunables.RopeBeans.Beam, Emission = 0.15f };
    public readonly Material Rope = new("Bridge rope") { Color = LevelTunables.RopeBeans.Rope, Emission = 0.3f };
    public readonly Material[] Beans;

    /// <summary>A plank and the rope from it back to the plank before, for a spacing of 1 (links are scaled along z).</summary>
    public readonly Mesh Plank;
    /// <summary>The first link: a beam at the start anchor, nothing behind it.</summary>
    public readonly Mesh FirstBeam;
    /// <summary>The last link sits on the end anchor, two spacings after the link before it.</summary>
    public readonly Mesh LastBeam;
    public readonly Mesh Posts;
    public readonly Mesh Bean = Primitives.Sphere(0.5f, 12, 8, "Bean");

    public RopeBeansLook()
    {
        Beans = new Material[LevelTunables.RopeBeans.BeanColours.Length];
        for (int i = 0; i < Beans.Length; i++) Beans[i] = new Material("Bean " + i) { Color = LevelTunables.RopeBeans.BeanColours[i], Emission = 0.15f };

        float half = LevelTunables.RopeBeans.PlankWidth * 0.5f, t = LevelTunables.RopeBeans.PlankThickness, rail = LevelTunables.RopeBeans.RailHeight;
        float r = LevelTunables.RopeBeans.RailThickness, depth = LevelTunables.RopeBeans.PlankDepthShare;
        var hangerSize = new Vector3(r * 0.6f, rail, r * 0.6f);
        (Vector3, Vector3, int)[] Rails(float length) => new[]
        {
            (new Vector3(-half, rail, length * 0.5f), new Vector3(r, r, length), 1),
            (new Vector3(half, rail, length * 0.5f), new Vector3(r, r, length), 1),
            (new Vector3(-half, rail * 0.5f, 0f), hangerSize, 1),
            (new Vector3(half, rail * 0.5f, 0f), hangerSize, 1),
        };
        Plank = MeshParts.Boxes("Bridge plank", Rails(1f).Prepend((Vector3.Zero, new Vector3(2f * half, t, depth), 0)).ToArray());
        FirstBeam = MeshParts.Boxes("Bridge first beam", (Vector3.Zero, new Vector3(2f * half + 0.2f, t * 2f, depth), 0), (new Vector3(-half, rail * 0.5f, 0f), hangerSize, 1), (new Vector3(half, rail * 0.5f, 0f), hangerSize, 1));
        LastBeam = MeshParts.Boxes("Bridge last beam", Rails(2f).Prepend((Vector3.Zero, new Vector3(2f * half + 0.2f, t * 2f, depth), 0)).ToArray());
        float h = LevelTunables.RopeBeans.PostHeight, p = LevelTunables.RopeBeans.PostThickness;
        Posts = MeshParts.Boxes("Bridge posts",
            (new Vector3(-half - p * 0.5f, h * 0.5f - LevelTunables.RopeBeans.PlankLift, 0f), new Vector3(p, h, p), 0),
            (new Vector3(half + p * 0.5f, h * 0.5f - LevelTunables.RopeBeans.PlankLift, 0f), new Vector3(p, h, p), 0));
    }
}

public static class RopeBeansModels
{
    /// <summary>
    /// A bridge under <paramref name="parent"/> from <paramref name="start"/> to <paramref name="end"/> (local to the
    /// parent, which gives the bridge its up): posts at both anchors, one plank per point, resting straight.
    /// </summary>
    public static RopeOfNodeLink Bridge(RopeBeansLook look, Transform parent, Vector3 start, Vector3 end, int planks = LevelTunables.RopeBeans.BridgePlanks, string name = "RopeBridge")
    {
        var root = new GameObject(name, parent);
        var along = end - start;
        var facing = MathX.LookRotation(along.LengthSquared() > 1e-8f ? -along : MathX.Back, MathX.Up);
        var a = Anchor(look, root.Transform, "Start", start, facing);
        var b = Anchor(look, root.Transform, "End", end, facing);
        float spacing = planks > 0 ? along.Length() / planks : 0f;
        var links = new GameObject?[planks];
        for (int i = 0; i < planks; i++)
        {
            var link = new GameObject("Link" + i, root.Transform);
            link.Transform.LocalPosition = i == planks - 1 ? end : start + along * (i / (float)planks);
            link.Transform.LocalRotation = facing;
            var visual = new GameObject("Plank", link.Transform);
            visual.Transform.LocalScale = new Vector3(1f, 1f, MathF.Max(spacing, 0.05f));
            var mesh = i == 0 ? look.FirstBeam : i == planks - 1 ? look.LastBeam : look.Plank;
            visual.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterials = new[] { i == 0 || i == planks - 1 ? look.Beam : look.Wood, look.Rope }; });
            links[i] = link;
        }
        return root.AddComponent<RopeOfNodeLink>(r =>
        {
            r._startPoint = a;
            r._endPoint = b;
            r.links = links;
            r.segmentLength = planks;
            r.normalSpan = LevelTunables.RopeBeans.BridgeSag;
            r.durationSimul = LevelTunables.RopeBeans.SwingSeconds;
            r.rangeChangeAmount = LevelTunables.RopeBeans.RangeChangeAmount;
        });
    }

    private static GameObject Anchor(RopeBeansLook look, Transform parent, string name, Vector3 at, Quaternion facing)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var posts = new GameObject("Posts", go.Transform);
        posts.Transform.LocalRotation = facing;
        posts.AddComponent<MeshRenderer>(m => { m.Mesh = look.Posts; m.SharedMaterial = look.Beam; });
        return go;
    }

    /// <summary>A bean: a jelly bean on the "Player" layer, tagged "Rock", that follows its node.</summary>
    public static Template BeanTemplate(RopeBeansLook look) => new("Bean", () =>
    {
        float radius = LevelTunables.RopeBeans.BeanRadius;
        var go = new GameObject("Bean") { Tag = "Rock", Layer = Layers.NameToLayer("Player") };
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        go.AddComponent<FollowBean>(f => { f.stickToFormSpeed = LevelTunables.RopeBeans.BeanSpeed; f.distanceBetweenBeans = LevelTunables.RopeBeans.BeanArrival; });
        var visual = new GameObject("Jelly", go.Transform);
        visual.Transform.LocalScale = new Vector3(2.1f * radius, 1.7f * radius, 2.8f * radius);
        visual.Transform.LocalRotation = MathX.AngleAxis(Rand.Range(-50f, 50f), MathX.Up);
        var material = look.Beans[Rand.Range(0, look.Beans.Length)];
        visual.AddComponent<MeshRenderer>(m => { m.Mesh = look.Bean; m.SharedMaterial = material; });
        return go;
    });

    /// <summary>
    /// A formation under <paramref name="parent"/>: its leader (an unseen marker tagged "Player", on the "Player"
    /// layer, at the centre) a bean's radius above the face, and the formation manager that makes
    /// <paramref name="beans"/> beans per generate call. Call <see cref="BeanGeneration.GenerateButton"/> to fill it.
    /// </summary>
    public static BeanGeneration Formation(RopeBeansLook look, Transform parent, int beans = LevelTunables.RopeBeans.Beans, string name = "BeanFormation")
    {
        var root = new GameObject(name, parent);
        var leader = new GameObject("FormationLeader", root.Transform) { Tag = "Player", Layer = Layers.NameToLayer("Player") };
        leader.Transform.LocalPosition = new Vector3(0f, LevelTunables.RopeBeans.BeanRadius, 0f);
        leader.AddComponent<SphereCollider>(c => c.Radius = LevelTunables.RopeBeans.BeanRadius);
        var template = BeanTemplate(look);
        return root.AddComponent<BeanGeneration>(g =>
        {
            g.beanTemplate = template;
            g.multiple = beans;
            g.hexaPointsStep = LevelTunables.RopeBeans.BeanStep;
        });
    }
}
