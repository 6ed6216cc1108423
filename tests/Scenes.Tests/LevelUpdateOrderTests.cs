/*
 * Shows that the order in which the level's parts are constructed does not change how they run.
 * Run builds a small level by hand, without the scene catalog, from a list of construction steps
 * it can reverse, then wires the parts together and plays a fixed script of joins and one turn.
 * Describe writes the poses of the running parts into a text at intervals. The test compares the
 * texts of two worlds that share a seed and differ only in construction order.
 */
using System.Globalization;
using System.Text;
using FourSides.Engine;
using FourSides.Scenes.Level;

namespace FourSides.Scenes.Tests;

public class LevelUpdateOrderTests
{
    /// <summary>
    /// The level's running parts (the leader on its follower, the crowd and its stickmen, the camera rig, the count
    /// label) built in the level's order or the reverse, then run with stickmen joining and a side change: the frames
    /// must match number for number.
    /// </summary>
    [Fact]
    public void The_level_parts_built_in_reverse_order_run_the_same_frames()
    {
        // Each call makes and disposes its own world, so the second run inherits no objects from
        // the first.
        var built = Run(reversed: false);
        var reversed = Run(reversed: true);
        Assert.Equal(built, reversed);
    }

    private static string Run(bool reversed)
    {
        // No sounds are loaded here: the side change asks for its swipe sound all the same.
        using var t = new TestWorld(seed: 5);
        t.Expect("Sound: Swipe not found", LogKind.Warning);
        // Applied before any object exists, so both construction orders start under the same
        // update order.
        LevelUpdateOrder.Apply(t.World);
        Crowd crowd;
        // Nothing made in this scope wakes until it closes. Without it a part could wake in one
        // order with its partner present and in the other without it.
        using (t.World.Construct())
        {
            var path = new GameObject("Path").AddComponent<PathNoise>(p =>
            {
                // The path is not left to create itself on start; PathCreated is called below,
                // because both followers are given this path.
                p.createOnStart = false;
                p.textureNoise = FlatTexture();
                p.pathTargetLenght = 200f;
                p.pathWidht = LevelTunables.PathWidth;
            });
            path.PathCreated();

            StickmanLeader? leader = null;
            PathFollower? leaderFollower = null, cameraFollower = null;
            Trail? trail = null;
            StickmanAnimation? leaderAnimation = null;
            Crowd? made = null;
            TextLabel3D? countLabel = null;
            CrowdCountLabel? count = null;
            CrowdCameraRig? rig = null;
            // Each step leaves its results in the locals above and reads none that another step
            // fills; the path they share is already made. A new step must keep to this, or the
            // reversed run would meet a null.
            var parts = new List<Action>
            {
                () =>
                {
                    var leaderRig = new GameObject("LeaderFollower");
                    leaderFollower = leaderRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = LevelTunables.PathWidth; f.speed = 12f; f.distanceTravelled = LevelTunables.LeaderStartDistance; });
                    var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader" };
                    var animator = leaderObject.AddComponent<Animator>();
                    leaderAnimation = StickmanModels.Figure(leaderObject, StickmanModels.LeaderSkin(), animator, LevelTunables.LeaderScale);
                    trail = leaderObject.AddComponent<Trail>(tr => tr.Lifetime = LevelTunables.TrailLifetime);
                    leader = leaderObject.AddComponent<StickmanLeader>(l => l._distanceToJump = LevelTunables.DistanceToJump);
                },
                () => made = new GameObject("Crowd").AddComponent<Crowd>(c =>
                {
                    c.crowdWidth = LevelTunables.CrowdWidth;
                    // The crowd starts empty, so each stickman comes from the script below: twelve
                    // before the run and eight during it.
                    c.firstSpawnCount = 0;
                    c.lateralDistancing = LevelTunables.CrowdSpacing;
                    c.forwardDistancing = LevelTunables.CrowdRowSpacing;
                    c.smouth = LevelTunables.CrowdSmouth;
                    c.rowRendersCount = LevelTunables.CrowdRowsPlaced;
                    c.stickmanTemplates = StickmanModels.StickmanTemplates(StickmanModels.CrowdSkins(), LevelTunables.StickmanScale);
                }),
                () =>
                {
                    var cameraRig = new GameObject("CameraFollower");
                    // Same path, height setting and speed as the leader's follower; only the start
                    // distance differs.
                    cameraFollower = cameraRig.AddComponent<PathFollower>(f => { f.pathV = path; f.ySet = LevelTunables.PathWidth; f.speed = 12f; f.distanceTravelled = LevelTunables.CameraStartDistance; });
                    new GameObject("Main Camera", cameraRig.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
                    rig = new GameObject("MainView", cameraRig.Transform).AddComponent<CrowdCameraRig>(r =>
                    {
                        r.localOffset = LevelTunables.CameraLocalPosition; r.pitch = LevelTunables.CameraPitch;
                        r.lookWeight = LevelTunables.CameraLookWeight; r.sideShift = LevelTunables.CameraSideShift;
                        r.wallRoll = LevelTunables.CameraWallRoll; r.clearance = LevelTunables.CameraClearance;
                    });
                },
                () =>
                {
                    var labelObject = new GameObject("CrowdCount");
                    countLabel = labelObject.AddComponent<TextLabel3D>();
                    count = labelObject.AddComponent<CrowdCountLabel>(l => { l.height = LevelTunables.CrowdLabelHeight; l.bubble = true; });
                },
            };
            // Reversed, the label is built first and the leader last.
            if (reversed) parts.Reverse();
            foreach (var part in parts) part();

            // Wired once every part stands, before anything wakes.
            leader!.pathFollower = leaderFollower; leader.cameraPathFollower = cameraFollower; leader.trailRenderer = trail; leader.crowd = made;
            leaderAnimation!.leader = leader;
            made!.stickmanLeader = leader; made._txt_stickManCount = countLabel;
            count!.crowd = made;
            rig!.leader = leader; rig.crowd = made;
            crowd = made;
        }

        // These frames pass before the crowd is initialised and before anything is recorded.
        t.Step(60);
        crowd.Init();
        for (int i = 0; i < 12; i++) crowd.AddStickman(false);
        crowd.stickmanLeader!.StartMove(true);
        var frames = new StringBuilder();
        for (int frame = 0; frame < 90; frame++)
        {
            // The turn falls after the snapshots of frames 9 and 19, and the late joiners after
            // that of frame 39, so the text covers the run before, between and after both events.
            // This turn is what logs the expected warning.
            if (frame == 20) crowd.stickmanLeader.Turn(Arrow.Right, false);
            if (frame == 40) for (int i = 0; i < 8; i++) crowd.AddStickman(false);
            t.Step();
            // Frames 9, 19 and so on to 89 are written, nine snapshots in all.
            if (frame % 10 == 9) Describe(t.World, frames);
        }
        return frames.ToString();
    }

    /// <summary>Where the running parts stand: the leader, every stickman, the camera's view and the count label.</summary>
    private static void Describe(World world, StringBuilder into)
    {
        void Pose(string name, Transform tr)
        {
            var p = tr.Position; var r = tr.Rotation;
            // The R format writes enough digits to read the same float back, so even a difference
            // in the last bit shows in the text. The invariant culture keeps the machine's number
            // format out of it.
            into.Append(CultureInfo.InvariantCulture, $"{name} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R}\n");
        }
        // Objects are written in the registry's own order, so stickmen that swap places in it fail
        // the comparison as well as ones that stand elsewhere.
        foreach (var l in world.Registry<StickmanLeader>()) Pose("leader", l.Transform);
        // Inactive stickmen are left out, so they may differ between the two runs unnoticed.
        foreach (var s in world.Registry<Stickman>()) if (s.GameObject.ActiveInHierarchy) Pose("stickman", s.Transform);
        foreach (var r in world.Registry<CrowdCameraRig>()) Pose("view", r.Transform);
        foreach (var c in world.Registry<CrowdCountLabel>()) Pose("count", c.Transform);
        into.Append("--\n");
    }

    /// <summary>
    /// All 64 pixels are equal, so the noise read from the texture is the same wherever it is
    /// sampled.
    /// </summary>
    private static Texture2D FlatTexture()
    {
        var px = new Color32[64];
        Array.Fill(px, new Color32(120, 132, 124, 255));
        return new Texture2D(8, 8, px);
    }
}
