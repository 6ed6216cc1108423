using System.Numerics;
using FourSides.Engine;
using Game.Tests.Paths;

namespace Game.Tests.Crowds;

/// <summary>
/// A small running scene: a straight path of about 200 units along +z (built at once), the leader on a follower
/// that carries it at the centre of the track (5 above the path), a camera follower, the leader's trail and a
/// crowd of width 5 without jitter.
/// </summary>
internal static class CrowdFixture
{
    public sealed record Scene(PathNoise Path, StickmanLeader Leader, PathFollower LeaderFollower, PathFollower CameraFollower, Crowd Crowd, Trail Trail, TextLabel3D Label);

    /// <summary>A template that names its copies, so tests can tell which look was used.</summary>
    public static Template Look(string name) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Stickman" };
        go.AddComponent<Animator>();
        go.AddComponent<Stickman>();
        return go;
    });

    public static readonly Template Vfx = new("Vfx", () => new GameObject("Vfx"));

    public static Scene Build(TestWorld t, Action<Crowd>? crowd = null, float length = 200f, float startDistance = 20f)
    {
        using (t.World.Construct())
        {
            var path = LevelFixture.NoisePath("Straight", LevelFixture.FlatGrey(), length);
            path.pathWidht = 5f;
            path.Transform.Rotation = MathX.Euler(0f, -90f, 0f); // local +x runs along world +z
            path.PathCreated();
            var leaderRig = new GameObject("LeaderFollower");
            var leaderFollower = leaderRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = 5f; f.speed = 10f; f.distanceTravelled = startDistance; });
            var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader" };
            var trail = leaderObject.AddComponent<Trail>(tr => tr.Lifetime = 100f);
            var cameraRig = new GameObject("CameraFollower");
            var cameraFollower = cameraRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = 5f; f.speed = 10f; });
            new GameObject("Main Camera", cameraRig.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
            var leader = leaderObject.AddComponent<StickmanLeader>(l =>
            {
                l.pathFollower = leaderFollower;
                l.cameraPathFollower = cameraFollower;
                l.trailRenderer = trail;
                l._distanceToJump = 1f;
            });
            var crowdObject = new GameObject("Crowd");
            var label = new GameObject("Count", crowdObject.Transform).AddComponent<TextLabel3D>();
            var c = crowdObject.AddComponent<Crowd>(c =>
            {
                c.stickmanLeader = leader;
                c.crowdWidth = 5;
                c.noise = 0f;
                c.firstSpawnCount = 0;
                c.stickmanTemplates = new[] { Look("Stickman") };
                c.vfx = Vfx;
                c._txt_stickManCount = label;
                crowd?.Invoke(c);
            });
            leader.crowd = c;
            return new Scene(path, leader, leaderFollower, cameraFollower, c, trail, label);
        }
    }

    /// <summary>Builds the scene, lets it start, and sets the crowd up as a level does.</summary>
    public static Scene Ready(TestWorld t, Action<Crowd>? crowd = null, float startDistance = 20f)
    {
        var s = Build(t, crowd, startDistance: startDistance);
        t.Step(150); // the leader settles on the floor
        s.Crowd.Init();
        return s;
    }

    public static void Add(Crowd crowd, int count)
    {
        for (int i = 0; i < count; i++) crowd.AddStickman(false);
    }

    /// <summary>The places of the stickmen, row by row in list order.</summary>
    public static string Places(Crowd crowd)
    {
        var parts = new List<string>();
        foreach (var row in crowd.crowdRows)
            foreach (var s in row) parts.Add($"{s.row}.{s.column}");
        return string.Join(" ", parts);
    }

    public static string Free(Crowd crowd)
    {
        var parts = new List<string>();
        foreach (var p in crowd.emptyPlaces) parts.Add($"{p.row}.{p.column}");
        return string.Join(" ", parts);
    }
}
