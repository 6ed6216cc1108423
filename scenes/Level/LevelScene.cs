using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Autoplay;
using FourSides.Scenes.Ui;

namespace FourSides.Scenes.Level;

/// <summary>
/// The game scene: the game manager, the chain of paths (a noise run, a hill, a stored path and the final
/// flight) each with its road, the leader and camera rigs on their followers, the crowd and the end platform.
/// </summary>
public static class LevelScene
{
    public const string Name = SceneCatalog.Level;

    public static void Build(World world) => Build(world, AutoplayRequested(world));

    /// <summary>
    /// False when no SceneOptions service is registered, so a world without options gets a scene
    /// for a human player.
    /// </summary>
    private static bool AutoplayRequested(World world) => world.Services.Get<SceneOptions>()?.Autoplay ?? false;

    /// <summary>Builds the scene; with <paramref name="autoplay"/> a bot plays it and prints each outcome.</summary>
    public static void Build(World world, bool autoplay)
    {
        var stages = Stages(world, autoplay);
        // An iterator's body runs only as MoveNext is called, so this loop does the building; the
        // progress values are ignored.
        while (stages.MoveNext()) { }
    }

    /// <summary>The same scene built in stages, one per frame, for a background load behind a progress bar.</summary>
    public static System.Collections.IEnumerator BuildStaged(SceneBuildContext context) => Stages(context.World, AutoplayRequested(context.World));

    /// <summary>The building, in stages: each yield ends one frame's share and tells how far it is.</summary>
    private static System.Collections.IEnumerator Stages(World world, bool autoplay)
    {
        LevelUpdateOrder.Apply(world);
        var materials = new LevelMaterials();

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = MathX.Euler(LevelTunables.SunPitch, LevelTunables.SunHeading, 0f);
        sun.AddComponent<Light>(l => { l.Intensity = LevelTunables.SunIntensity; });

        var managerObject = new GameObject("GameManager");
        var gameManager = managerObject.AddComponent<GameManager>();
        managerObject.AddComponent<PhysicsManager>();

        // The event reporting: the sender, the time and frame-rate trackers and their wiring on one object.
        var reportingObject = new GameObject("ProtoObjectsHolder");
        reportingObject.AddComponent<Zelvo.GameEventProto.GameEventSender>();
        reportingObject.AddComponent<Zelvo.GameEventProto.ProtoTimeManagerBehavior>();
        reportingObject.AddComponent<Zelvo.GameEventProto.FpsManagerBehavior>();
        gameManager.protoObjectsHolder = reportingObject.AddComponent<Zelvo.GameEventProto.ApplicationGraph>();
        yield return 0.1f;

        // The leader's rig: a follower carrying the leader at the centre of the track's square section.
        var leaderRig = new GameObject("LeaderFollower");
        var leaderFollower = leaderRig.AddComponent<PathFollower>(f =>
        {
            f.distanceTravelled = LevelTunables.LeaderStartDistance;
            f.ySet = LevelTunables.PathWidth;
        });
        var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader", Layer = Layers.NameToLayer("Player") };
        var leaderAnimator = leaderObject.AddComponent<Animator>();
        var leaderAnimation = StickmanModels.Figure(leaderObject, StickmanModels.LeaderSkin(), leaderAnimator, LevelTunables.LeaderScale);
        StickmanModels.Shadow(leaderObject.Transform, LevelTunables.LeaderScale);
        leaderObject.AddComponent<CapsuleCollider>(c => { c.Radius = LevelTunables.LeaderColliderRadius; c.Height = 2f * LevelTunables.LeaderScale; c.Center = new Vector3(0f, StickmanModels.RigHeight * LevelTunables.LeaderScale, 0f); });
        leaderObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var trail = leaderObject.AddComponent<Trail>(t => { t.Color = LevelTunables.TrailColor; t.Width = LevelTunables.TrailWidth; t.Lifetime = LevelTunables.TrailLifetime; });
        yield return 0.2f;

        // The camera's rig: a follower that starts behind the leader and carries the main camera.
        var cameraRig = new GameObject("CameraFollower");
        var cameraFollower = cameraRig.AddComponent<PathFollower>(f =>
        {
            f.distanceTravelled = LevelTunables.CameraStartDistance;
            f.ySet = LevelTunables.PathWidth;
            f.smouthRotation = true;
            f.dampping = LevelTunables.CameraRotationDamping;
        });
        var cameraObject = new GameObject("Main Camera", cameraRig.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = LevelTunables.CameraLocalPosition;
        cameraObject.Transform.LocalRotation = MathX.Euler(LevelTunables.CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>(c => { c.FieldOfView = LevelTunables.CameraFieldOfView; c.FarClip = LevelTunables.CameraFarClip; c.Sky = LookTunables.LevelSky(); c.Background = c.Sky.Horizon; });
        cameraObject.AddComponent<FieldOfViewFit>(f =>
        {
            f.verticalDegrees = LevelTunables.CameraFieldOfView;
            f.minimumHorizontalDegrees = LevelTunables.CameraMinimumHorizontalView;
        });
        // The main view's pose on the rig; the camera itself is driven by the views' mix (Jumps.JumpContent).
        var mainView = new GameObject("MainView", cameraRig.Transform);
        mainView.Transform.LocalPosition = cameraObject.Transform.LocalPosition;
        mainView.Transform.LocalRotation = cameraObject.Transform.LocalRotation;

        // The leader glides to its side before the crowd lays its rows after it (LevelUpdateOrder).
        var crowdObject = new GameObject("Crowd");
        var leader = leaderObject.AddComponent<StickmanLeader>(l =>
        {
            l.pathFollower = leaderFollower;
            l.cameraPathFollower = cameraFollower;
            l.trailRenderer = trail;
            l._distanceToJump = LevelTunables.DistanceToJump;
        });
        leaderAnimation.leader = leader;
        var countLabel = new GameObject("CrowdCount", crowdObject.Transform).AddComponent<TextLabel3D>(t =>
        {
            t.Size = LevelTunables.CrowdLabelSize; t.Color = Color.White; t.Billboard = true; t.Text = "0";
        });
        var crowd = crowdObject.AddComponent<Crowd>(c =>
        {
            c.crowdWidth = LevelTunables.CrowdWidth;
            c.firstSpawnCount = LevelTunables.FirstSpawnCount;
            c.lateralDistancing = LevelTunables.CrowdSpacing;
            c.forwardDistancing = LevelTunables.CrowdRowSpacing;
            c.smouth = LevelTunables.CrowdSmouth;
            c.rowRendersCount = LevelTunables.CrowdRowsPlaced;
            c.pooledStickmen = LevelTunables.CrowdPool;
            c.stickmanTemplates = StickmanModels.StickmanTemplates(StickmanModels.CrowdSkins(), LevelTunables.StickmanScale);
            c._txt_stickManCount = countLabel;
            c.drawInsideTube = true;
        });
        leader.crowd = crowd;
        crowd.stickmanLeader = leader;
        countLabel.GameObject.AddComponent<CrowdCountLabel>(l => { l.crowd = crowd; l.height = LevelTunables.CrowdLabelHeight; l.bubble = true; });
        mainView.AddComponent<CrowdCameraRig>(r =>
        {
            r.leader = leader; r.crowd = crowd;
            r.localOffset = LevelTunables.CameraLocalPosition; r.pitch = LevelTunables.CameraPitch;
            r.lookWeight = LevelTunables.CameraLookWeight; r.sideShift = LevelTunables.CameraSideShift;
            r.wallRoll = LevelTunables.CameraWallRoll; r.clearance = LevelTunables.CameraClearance;
        });

        // The touch surface under the game's UI: a press starts the run, a swipe picks the side.
        var touchCanvas = new GameObject("TouchCanvas");
        touchCanvas.AddComponent<Canvas>(c => { c.SortOrder = 0; });
        var touchSurface = new GameObject("TouchPad", touchCanvas.Transform);
        touchSurface.AddComponent<UiRect>().Fill();
        touchSurface.AddComponent<UiImage>(i => { i.Color = new Color(0f, 0f, 0f, 0f); });
        var touchPad = touchSurface.AddComponent<TouchPad>(t => { t.stickmanLeader = leader; });
        yield return 0.35f;

        // The chain of paths.
        var chainObject = new GameObject("Paths");
        var entries = new PathsVertexFollowed[LevelTunables.Chain.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var link = LevelTunables.Chain[i];
            var path = BuildPath(link, chainObject.Transform, materials);
            materials.Track.AddTube(path);
            var type = link.Kind == ChainKind.JumpNoise ? PathType.finalFlight : PathType.runner;
            entries[i] = new PathsVertexFollowed(path, type, link.Length, link.Speed);
            yield return 0.35f + 0.35f * (i + 1) / entries.Length;
        }
        var content = Content.LevelContent.Build(entries);
        yield return 0.8f;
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

        var jumps = Jumps.JumpContent.Build(new Jumps.JumpContent.Anchors(chain, entries, leader, cameraRig.Transform, mainView.Transform, camera, chainObject.Transform));
        LevelFeedback.Build(crowd, countLabel, camera);

        // The level's ramp and the chain's valuing in track order (after the jump sections: see the applier).
        var baseLengths = new Dictionary<PathVertex, float>();
        var baseSpeeds = new Dictionary<PathVertex, float>();
        foreach (var entry in entries) if (entry.pathVertex is PathNoise && entry.pathType == PathType.runner) baseLengths[entry.pathVertex] = entry.lenght;
        foreach (var entry in entries) if (entry.pathType == PathType.runner) baseSpeeds[entry.pathVertex] = entry.speed;
        chainObject.AddComponent<Ramp.LevelRampApplier>(r =>
        {
            r.Chain = chain;
            r.Placements = content.RunningPlacements;
            r.Extras = content.Extras;
            r.Templates = content.Templates;
            r.BaseLengths = baseLengths;
            r.BaseSpeeds = baseSpeeds;
        });
        content.Gates.valuingOrder = new Content.TrackOrder(chain).Compare;
        // The scenery beside the track: kept out of the tube once the chain is built, faded when in the way.
        chainObject.AddComponent<Content.SceneryClearance>(c => c.Chain = chain);
        cameraObject.AddComponent<Content.SceneryFade>(f => { f.Leader = leader; f.Materials = content.Look.Decorations; });

        gameManager.pathsVertexManager = chain;
        yield return 0.85f;
        // The interface and the looks are built a stage each, so no loading frame does all of it.
        UiScene.Build(world, gameManager);
        yield return 0.9f;
        TutorialHand.Build(leader, crowd);
        LevelLooks.Build(new LevelLooks.Anchors(gameManager, leader, crowd, chain, materials, touchPad, jumps));
        yield return 0.9f;
        // The shop's figures are painted per pixel, about 10 ms each: two a stage.
        var looks = LeaderLooks.All;
        var shopIcons = new Texture2D[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            shopIcons[i] = ProgressSprites.Figure(looks[i], 128);
            if (i % 2 == 1) yield return 0.9f + 0.1f * (i + 1) / looks.Length;
        }
        ProgressUi.Build(world, gameManager, leader, shopIcons);

        if (autoplay)
        {
            var bot = new GameObject("Autoplay");
            var options = world.Services.Get<SceneOptions>();
            bool random = options?.AutoplayRandom ?? false, idle = options?.AutoplayIdle ?? false;
            bot.AddComponent<AutoplayBot>(b => { b.PrintOutcomes = true; b.Leader = leader; b.Crowd = crowd; b.TouchPad = touchPad; b.Jumps = jumps; b.RandomSides = random; b.Idle = idle; });
        }
    }

    /// <summary>
    /// Makes the path's object under the parent with a "Road" child, and returns the path component
    /// that fits the link's kind. The link's length and speed are not used here; they go into the
    /// chain entry.
    /// </summary>
    private static PathVertex BuildPath(ChainEntry link, Transform parent, LevelMaterials materials)
    {
        var go = new GameObject(link.Name, parent);
        var roadObject = new GameObject("Road", go.Transform);
        var road = roadObject.AddComponent<RoadMeshCreatorVertexPath>(materials.Track.Dress);
        // Picks the texture from the kind's position in the enum: Noise gives noise0, NoiseCurve
        // noise1, and JumpNoise, number 3, wraps round to noise0 again. Reordering ChainKind
        // therefore changes the shape of the paths.
        var noise = Resources.LoadTexture("Noise/noise" + ((int)link.Kind % 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (link.Kind)
        {
            case ChainKind.Noise:
                return go.AddComponent<PathNoise>(p => { Configure(p, road, noise, LevelTunables.NoiseSideAmplitude, LevelTunables.NoiseUpAmplitude); });
            case ChainKind.NoiseCurve:
                return go.AddComponent<PathNoiseCurve>(p =>
                {
                    Configure(p, road, noise, LevelTunables.NoiseSideAmplitude, LevelTunables.NoiseUpAmplitude);
                    // The profile peaks at 1 halfway along, so with a magnitude of 12 the hill
                    // adds 12 at its top and nothing at either end.
                    p.curve = new AnimationCurve(LevelTunables.HillProfile());
                    p.curveMagnitude = LevelTunables.HillHeight;
                });
            case ChainKind.Stored:
                // A stored path brings its own shape, so it skips Configure and sets the two
                // common fields itself.
                return go.AddComponent<PathReload>(p =>
                {
                    p.createOnStart = false;
                    p.roadMeshCreatorVertexPath = road;
                    p.randomIndex = true;
                });
            // Takes JumpNoise and also any kind without a case of its own, so a new kind needs a
            // case here as well as a look at how its path type is chosen.
            default:
                return go.AddComponent<PathJumpNoise>(p =>
                {
                    Configure(p, road, noise, LevelTunables.FlightSideAmplitude, LevelTunables.FlightUpAmplitude);
                    p.curvEnd = true;
                });
        }
    }

    /// <summary>
    /// Takes the base type, so the plain, hill and flight paths all go through it; callers then add
    /// what is special to their kind. Runs pass amplitudes of 10 sideways and 4 up, the final
    /// flight 4 and 1.5.
    /// </summary>
    private static void Configure(PathNoise p, RoadMeshCreatorVertexPath road, Texture2D? noise, float side, float up)
    {
        p.createOnStart = false;
        p.roadMeshCreatorVertexPath = road;
        p.textureNoise = noise;
        // Made anew for each path, so changing one path's amplitudes leaves the others alone. The
        // row steps and the spacing are the same for all.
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
