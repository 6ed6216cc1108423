/*
 * Builds the objects of the playable level in code and wires them together. The rigs and the crowd
 * are made first, then the leader component, which refers to them, then the chain of paths. Last,
 * the chain is handed to the game manager, the UI is built on that manager and, when asked for, a
 * bot is added. BuildPath turns one entry of LevelTunables.Chain into a path with its road, and
 * Configure fills in the settings that the noise-based paths share.
 */
using System.Numerics;
using FourSides.App.Autoplay;
using FourSides.App.Ui;
using FourSides.Engine;

namespace FourSides.App.Level;

/// <summary>
/// The game scene: the game manager, the chain of paths (a noise run, a hill, a stored path and the final
/// flight) each with its road, the leader and camera rigs on their followers, the crowd and the end platform.
/// </summary>
public static class LevelScene
{
    public const string Name = "Game";

    public static void Build(World world) => Build(world, AutoplayRequested(world));

    /// <summary>
    /// A null AppOptions counts as no autoplay, so the scene can also be built in a world that was
    /// not started from a command line.
    /// </summary>
    private static bool AutoplayRequested(World world) => world.Services.Get<AppOptions>()?.Autoplay ?? false;

    /// <summary>Builds the scene; with <paramref name="autoplay"/> a bot plays it and prints each outcome.</summary>
    public static void Build(World world, bool autoplay)
    {
        var materials = new LevelMaterials();

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Intensity = 1f; });

        var managerObject = new GameObject("GameManager");
        var gameManager = managerObject.AddComponent<GameManager>();
        managerObject.AddComponent<PhysicsManager>();

        // The event reporting: the sender, the time and frame-rate trackers and their wiring on one object.
        var reportingObject = new GameObject("ProtoObjectsHolder");
        reportingObject.AddComponent<Zelvo.GameEventProto.GameEventSender>();
        reportingObject.AddComponent<Zelvo.GameEventProto.ProtoTimeManagerBehavior>();
        reportingObject.AddComponent<Zelvo.GameEventProto.FpsManagerBehavior>();
        gameManager.protoObjectsHolder = reportingObject.AddComponent<Zelvo.GameEventProto.ApplicationGraph>();

        // The leader's rig: a follower carrying the leader at the centre of the track's square section.
        var leaderRig = new GameObject("LeaderFollower");
        // The leader object below is a child of this rig and so moves with it. The follower gets
        // its path only once the chain exists, near the end of this method.
        var leaderFollower = leaderRig.AddComponent<PathFollower>(f =>
        {
            f.distanceTravelled = LevelTunables.LeaderStartDistance;
            f.ySet = LevelTunables.PathWidth;
        });
        var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader", Layer = Layers.NameToLayer("Player") };
        LevelModels.Stickman(leaderObject.Transform, materials.Leader, 1.25f);
        var trail = leaderObject.AddComponent<Trail>(t => { t.Color = new Color(1f, 1f, 1f, 0.35f); t.Width = 0.5f; t.Lifetime = 2f; });

        // The camera's rig: a follower that starts behind the leader and carries the main camera.
        var cameraRig = new GameObject("CameraFollower");
        var cameraFollower = cameraRig.AddComponent<PathFollower>(f =>
        {
            f.distanceTravelled = LevelTunables.CameraStartDistance;
            f.ySet = LevelTunables.PathWidth;
            f.smouthRotation = true;
            f.dampping = 6f;
        });
        var cameraObject = new GameObject("Main Camera", cameraRig.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = LevelTunables.CameraLocalPosition;
        cameraObject.Transform.LocalRotation = MathX.Euler(LevelTunables.CameraPitch, 0f, 0f);
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = LevelTunables.CameraFieldOfView; c.FarClip = 600f; });

        var crowdObject = new GameObject("Crowd");
        var crowd = crowdObject.AddComponent<Crowd>(c =>
        {
            c.crowdWidth = LevelTunables.CrowdWidth;
            c.firstSpawnCount = LevelTunables.FirstSpawnCount;
            c.lateralDistancing = LevelTunables.CrowdSpacing;
            c.forwardDistancing = LevelTunables.CrowdSpacing;
            c.smouth = LevelTunables.CrowdSmouth;
            c.stickmanTemplates = LevelModels.StickmanTemplates(materials);
        });
        // Added here and not with the object above, because it refers to the crowd, both followers
        // and the trail, which must exist first.
        var leader = leaderObject.AddComponent<StickmanLeader>(l =>
        {
            l.crowd = crowd;
            l.pathFollower = leaderFollower;
            l.cameraPathFollower = cameraFollower;
            l.trailRenderer = trail;
            l._distanceToJump = LevelTunables.DistanceToJump;
        });
        // The crowd and the leader refer to each other; the crowd was made first, so its side of
        // the link can only be set now.
        crowd.stickmanLeader = leader;

        // The chain of paths.
        var chainObject = new GameObject("Paths");
        var entries = new PathsVertexFollowed[LevelTunables.Chain.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var spec = LevelTunables.Chain[i];
            var path = BuildPath(spec, chainObject.Transform, materials);
            // This test and the default case in BuildPath both decide what counts as the final
            // flight. A new ChainKind with no case of its own would get a PathJumpNoise there but
            // the runner type here, so change the two together.
            var type = spec.Kind == ChainKind.JumpNoise ? PathType.finalFlight : PathType.runner;
            entries[i] = new PathsVertexFollowed(path, type, spec.Length, spec.Speed);
        }
        // Both followers start on the first path, at their own distances. The chain therefore
        // needs at least one entry; an empty one fails on this index.
        leaderFollower.pathV = entries[0].pathVertex;
        cameraFollower.pathV = entries[0].pathVertex;
        var chain = chainObject.AddComponent<PathsVertexManager>(m =>
        {
            m.pathWidht = LevelTunables.PathWidth;
            m.listPaths = entries;
            m.StartPoint = LevelTunables.StartPoint;
            m.crowd = crowd;
            m._generatorEndPlatform = LevelModels.EndPlatformTemplate(materials);
        });

        gameManager.pathsVertexManager = chain;
        UiScene.Build(world, gameManager);

        if (autoplay)
        {
            var bot = new GameObject("Autoplay");
            // The bot starts a run only when it sees both a leader and an active crowd, so leaving
            // either unset would keep it waiting.
            bot.AddComponent<AutoplayBot>(b => { b.printOutcomes = true; b.leader = leader; b.crowd = crowd; });
        }
    }

    private static PathVertex BuildPath(ChainEntry spec, Transform parent, LevelMaterials materials)
    {
        var go = new GameObject(spec.Name, parent);
        var roadObject = new GameObject("Road", go.Transform);
        var road = roadObject.AddComponent<RoadMeshCreatorVertexPath>(r =>
        {
            r.roadMaterial = materials.Road;
            r.undersideMaterial = materials.Underside;
            r.thickness = 0.6f;
        });
        // With non-negative enum values the remainder is 0 to 2, so kinds whose values differ by 3
        // share a texture: values 1 and 4 would both load noise1.
        var noise = Resources.LoadTexture("Noise/noise" + ((int)spec.Kind % 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (spec.Kind)
        {
            case ChainKind.Noise:
                return go.AddComponent<PathNoise>(p => { Configure(p, road, noise, LevelTunables.NoiseSideAmplitude, LevelTunables.NoiseUpAmplitude); });
            case ChainKind.NoiseCurve:
                return go.AddComponent<PathNoiseCurve>(p =>
                {
                    Configure(p, road, noise, LevelTunables.NoiseSideAmplitude, LevelTunables.NoiseUpAmplitude);
                    // The curve is 0 at both ends and 1 at the half-way key, so the hill's shape
                    // peaks in the middle and is gone where the path begins and ends.
                    p.curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
                    p.curveMagnitude = LevelTunables.HillHeight;
                });
            case ChainKind.Stored:
                // This path is given no noise texture or settings, so it bypasses Configure and
                // sets the two fields common to the other kinds, createOnStart and the road,
                // itself.
                return go.AddComponent<PathReload>(p =>
                {
                    p.createOnStart = false;
                    p.roadMeshCreatorVertexPath = road;
                    p.randomIndex = true;
                });
            default:
                return go.AddComponent<PathJumpNoise>(p =>
                {
                    Configure(p, road, noise, LevelTunables.FlightSideAmplitude, LevelTunables.FlightUpAmplitude);
                    p.curvEnd = true;
                });
        }
    }

    /// <summary>
    /// Serves the three noise cases, whose path types all convert to PathNoise. Only the amplitudes
    /// depend on the caller's tunables: side goes to the Z value and up to the Y value, while the
    /// row steps and the spacing are the same for each path.
    /// </summary>
    private static void Configure(PathNoise p, RoadMeshCreatorVertexPath road, Texture2D? noise, float side, float up)
    {
        p.createOnStart = false;
        p.roadMeshCreatorVertexPath = road;
        p.textureNoise = noise;
        p.noiseSetting = new PathNoiseSetting
        {
            noiseNormalZ = side,
            noiseStepZ = LevelTunables.NoiseSideRowStep,
            noiseNormalY = up,
            noiseStepY = LevelTunables.NoiseUpRowStep,
            distanceBetween = LevelTunables.NoiseSpacing,
        };
    }
}
