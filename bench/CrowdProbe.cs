using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Bench;

/// <summary>
/// The frame cost of a running crowd of 300 stickmen: a noise path as long as the level's longer paths, the
/// leader and camera rigs on their followers, the crowd with the shipped stickman figures (animation included),
/// the trail, and a side change every second so turn-overs play. Each round puts the leader back at the start,
/// lets the crowd form for one second, then times single headless frames. Prints crowd300_frame_ms (median of
/// the timed frames) and crowd300_alloc_bytes_per_frame (bytes allocated on this thread per timed frame); then
/// empties the crowd and grows it back to 300, five stickmen a frame out of its pool, and prints
/// crowd_growth_alloc_bytes_per_frame.
/// </summary>
public sealed class CrowdProbe : IProbe
{
    public const int Stickmen = 300;
    private const float PathLength = 160f;
    private const float Speed = 12f;
    private const int Rounds = 6, FormFrames = 60, TimedFrames = 360;

    public int Order => 10;

    public IEnumerable<(string Name, string Value)> Run()
    {
        using var t = new BenchWorld(seed: 7);
        var scene = Build(t);
        t.Step(2); // the path builds, the followers start

        var times = new List<double>(Rounds * TimedFrames);
        long allocated = 0;
        var sw = new Stopwatch();
        var sides = new[] { Arrow.Right, Arrow.Up, Arrow.Left, Arrow.Down };
        for (int round = -1; round < Rounds; round++) // round -1 warms up the JIT
        {
            scene.Leader.StartMove(false);
            scene.Leader.SetStartPath(scene.Path, Speed, 8f, 0f);
            scene.Crowd.AllDeleteStickmans();
            t.Step(1);
            scene.Crowd.Init();
            while (scene.Crowd.stickmanCount < Stickmen) scene.Crowd.AddStickman(false);
            scene.Leader.StartMove(true);
            t.Step(FormFrames);
            int side = 0;
            for (int f = 0; f < TimedFrames; f++)
            {
                if (f % 60 == 30) scene.Leader.Turn(sides[side++ % sides.Length], false);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                t.Step(1);
                sw.Stop();
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (round < 0) continue;
                times.Add(sw.Elapsed.TotalMilliseconds);
                allocated += after - before;
            }
            if (scene.Crowd.stickmanCount != Stickmen) throw new InvalidOperationException("The crowd lost stickmen during the probe.");
        }
        times.Sort();
        double median = times[times.Count / 2];

        // Growth: the running crowd emptied, then five stickmen a frame back to 300, taken from its pool.
        scene.Crowd.AllDeleteStickmans();
        NumberText.Prepare(Stickmen);
        t.Step(1);
        long grown = 0;
        int growthFrames = 0;
        while (scene.Crowd.stickmanCount < Stickmen)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 5; k++) scene.Crowd.AddStickman(false);
            t.Step(1);
            grown += GC.GetAllocatedBytesForCurrentThread() - before;
            growthFrames++;
        }
        yield return ("crowd300_frame_ms", median.ToString("0.000", CultureInfo.InvariantCulture));
        yield return ("crowd300_alloc_bytes_per_frame", (allocated / times.Count).ToString(CultureInfo.InvariantCulture));
        yield return ("crowd_growth_alloc_bytes_per_frame", (grown / growthFrames).ToString(CultureInfo.InvariantCulture));
    }

    private sealed record Scene(PathNoise Path, StickmanLeader Leader, Crowd Crowd);

    private static Scene Build(BenchWorld t)
    {
        using (t.World.Construct())
        {
            var px = new Color32[16 * 16];
            for (int i = 0; i < px.Length; i++) { byte g = (byte)(60 + (i * 37 + (i / 16) * 91) % 140); px[i] = new Color32(g, g, g, 255); }
            var path = new GameObject("Path").AddComponent<PathNoise>(p =>
            {
                p.createOnStart = true;
                p.textureNoise = new Texture2D(16, 16, px);
                p.pathTargetLenght = PathLength;
                p.pathWidht = 5f;
            });
            var leaderRig = new GameObject("LeaderFollower");
            var leaderFollower = leaderRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = 5f; f.speed = Speed; f.distanceTravelled = 8f; });
            var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader" };
            var animator = leaderObject.AddComponent<Animator>();
            var animation = StickmanModels.Figure(leaderObject, StickmanModels.LeaderSkin(), animator, 1.1f);
            leaderObject.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.2f; c.Center = new Vector3(0f, 1f, 0f); });
            leaderObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            var trail = leaderObject.AddComponent<Trail>(tr => { tr.Lifetime = 2f; });
            var cameraRig = new GameObject("CameraFollower");
            var cameraFollower = cameraRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = 5f; f.speed = Speed; });
            var cameraObject = new GameObject("Main Camera", cameraRig.Transform) { Tag = "MainCamera" };
            cameraObject.AddComponent<Camera>();
            var crowdObject = new GameObject("Crowd");
            var leader = leaderObject.AddComponent<StickmanLeader>(l =>
            {
                l.pathFollower = leaderFollower;
                l.cameraPathFollower = cameraFollower;
                l.trailRenderer = trail;
                l._distanceToJump = 1f;
            });
            animation.leader = leader;
            var label = new GameObject("CrowdCount", crowdObject.Transform).AddComponent<TextLabel3D>();
            var crowd = crowdObject.AddComponent<Crowd>(c =>
            {
                c.crowdWidth = 5;
                c.firstSpawnCount = 0;
                c.lateralDistancing = 0.6f;
                c.forwardDistancing = 0.6f;
                c.stickmanTemplates = StickmanModels.StickmanTemplates(StickmanModels.CrowdSkins());
                c._txt_stickManCount = label;
                c.stickmanLeader = leader;
            });
            leader.crowd = crowd;
            label.GameObject.AddComponent<CrowdCountLabel>(l => l.crowd = crowd);
            cameraObject.AddComponent<CrowdCameraRig>(r => { r.leader = leader; r.crowd = crowd; });
            return new Scene(path, leader, crowd);
        }
    }
}
