using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>
/// Builds the level's jump sections and its two camera views: the flight paths with their dolly tracks, the
/// "Jump" zone template, the camera mixing rig (the main view on the crowd's camera rig, the jump view high at
/// its side) with its transition, the flying particles and the jump view's full-screen grade.
/// </summary>
public static class JumpContent
{
    /// <summary>What the jump sections are built around.</summary>
    public readonly record struct Anchors(
        PathsVertexManager Chain,
        PathsVertexFollowed[] BaseChain,
        StickmanLeader Leader,
        Transform CameraRig,
        Transform MainView,
        Camera Camera,
        Transform PathsParent);

    public static JumpSections Build(Anchors a)
    {
        var slots = Flights(a);
        var views = Views(a, out var mix, out var fly);
        var post = a.Camera.GameObject.AddComponent<PostEffectScript>(p =>
            p._material = new Material("Jump view grade") { Color = LevelTunables.Jumps.GradeTint.WithAlpha(0f), Lit = false });

        var go = new GameObject("JumpSections");
        var sections = go.AddComponent<JumpSections>(s =>
        {
            s.Chain = a.Chain;
            s.Leader = a.Leader;
            s.CameraTransaction = views;
            s.BaseChain = a.BaseChain;
            s.Slots = slots;
            s.ZoneTemplate = ZoneTemplate();
        });
        go.AddComponent<JumpViewEffects>(e =>
        {
            e.Sections = sections;
            e.Leader = a.Leader;
            e.Fly = fly;
            e.Mix = mix;
            e.Post = post;
        });
        return sections;
    }

    /// <summary>
    /// The flights: the first after the hill, the second after the first run. Never after the last path, which
    /// carries the finish.
    /// </summary>
    private static JumpSlot[] Flights(Anchors a)
    {
        int lastAllowed = a.BaseChain.Length - 2;
        var after = new[] { 1, 0 };
        var slots = new List<JumpSlot>();
        var noise = Resources.LoadTexture("Noise/noise0");
        for (int i = 0; i < Math.Min(after.Length, LevelTunables.Jumps.MaxJumps); i++)
        {
            if (after[i] > lastAllowed) continue;
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var go = new GameObject("Path_Jump" + n, a.PathsParent);
            // In the open: no road and no tube, the crowd flies.
            var flight = go.AddComponent<PathJumpNoise>(p =>
            {
                p.createOnStart = false;
                p.textureNoise = noise;
                p.pathTargetLenght = LevelTunables.Jumps.FlightLength;
                p.curvEnd = true;
                p.noiseSetting = new PathNoiseSetting
                {
                    noiseNormalZ = LevelTunables.Jumps.FlightSide,
                    noiseStepZ = LevelTunables.NoiseSideRowStep,
                    noiseNormalY = LevelTunables.Jumps.FlightClimb,
                    noiseStepY = LevelTunables.NoiseUpRowStep,
                    distanceBetween = LevelTunables.NoiseSpacing,
                };
            });
            var track = new GameObject("DollyTrack_Jump" + n, a.PathsParent).AddComponent<DollyTrack>();
            go.AddComponent<CameraManager>(m => { m.trackDoll = track; m.path = flight; });
            slots.Add(new JumpSlot(flight, after[i], LevelTunables.Jumps.FlightSpeed, track));
        }
        return slots.ToArray();
    }

    private static CameraTransaction Views(Anchors a, out MixingCamera mix, out ParticleEffect fly)
    {
        var focus = new GameObject("CameraFocus", a.MainView).Transform;
        focus.LocalPosition = new Vector3(0f, 0f, LevelTunables.Jumps.FocusDistance);
        var jumpView = new GameObject("JumpView", a.CameraRig).Transform;
        jumpView.LocalPosition = LevelTunables.Jumps.JumpViewOffset;

        var rig = new GameObject("CameraMix");
        var m = rig.AddComponent<MixingCamera>(x => x.Output = a.Camera);
        m.Child0 = new GameObject("MainViewCamera", rig.Transform).AddComponent<VirtualCamera>();
        m.Child1 = new GameObject("JumpViewCamera", rig.Transform).AddComponent<VirtualCamera>(v =>
        {
            v.PositionDamping = LevelTunables.Jumps.JumpViewDamping;
            v.RotationDamping = LevelTunables.Jumps.JumpViewDamping;
        });
        mix = m;

        var flyObject = new GameObject("Particles_Fly");
        fly = flyObject.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnAwake = true;
            p.Loop = true;
            p.Burst = 0;
            p.Rate = LevelTunables.Jumps.FlyRate;
            p.Lifetime = LevelTunables.Jumps.FlyLifetime;
            p.StartSpeed = LevelTunables.Jumps.FlySpeed;
            p.StartSize = LevelTunables.Jumps.FlySize;
            p.Spread = 180f;
            p.Gravity = 0f;
            p.Palette = new[] { Color.White, new Color(0.8f, 0.92f, 1f), new Color(1f, 0.95f, 0.8f) };
        });
        // The buffer grows to the fade's top count now, so the fades themselves allocate nothing; then none live.
        fly.MaxParticles = CameraTransaction.FlyMaxParticles;
        fly.MaxParticles = 0;
        flyObject.SetActive(false);

        var flyEffect = fly;
        return rig.AddComponent<CmCameraTransaction>(t =>
        {
            t.cameraTransaction = a.Camera;
            t.cameraF = focus;
            t.mainPTransform = a.MainView;
            t.jumpPTransform = jumpView;
            t.durationJump = LevelTunables.Jumps.DurationJump;
            t.durationMain = LevelTunables.Jumps.DurationMain;
            t._particlesFly = flyEffect;
            t.mixingCamera = m;
        });
    }

    /// <summary>The zone: a box trigger across the tube's section and a glowing frame on its four faces.</summary>
    private static Template ZoneTemplate()
    {
        // See-through, so the camera passing it a moment after the crowd is not blinded.
        // Chevrons run along it (each strip scrolls its own copy, AnimationOffsetTile), so the mouth reads as a way on.
        var glow = new Material("Jump zone")
        {
            Color = Color.FromHex(0xFFB020, 0.55f), Lit = false, Blend = BlendMode.Transparent, DoubleSided = true,
            MainTexture = Chevrons(64), TextureScale = new Vector2(LevelTunables.Jumps.FrameChevrons, 1f),
        };
        float w = LevelTunables.PathWidth;
        float band = LevelTunables.Jumps.ZoneFrameBand;
        var floorStrip = Primitives.Cube(new Vector3(2f * w, band, LevelTunables.Jumps.ZoneFrameDepth));
        var wallStrip = Primitives.Cube(new Vector3(band, 2f * w - 2f * band, LevelTunables.Jumps.ZoneFrameDepth));
        return new Template("Jump zone", () =>
        {
            var go = new GameObject("JumpZone");
            go.AddComponent<BoxCollider>(b => b.IsTrigger = true);
            go.AddComponent<ZoneSwitchPath>();
            // Just inside the tube's faces, so the frame reads as the tube's mouth.
            var faces = new (Vector3 at, Mesh mesh)[]
            {
                (new Vector3(0f, -w + band * 0.5f + 0.02f, 0f), floorStrip),
                (new Vector3(0f, w - band * 0.5f - 0.02f, 0f), floorStrip),
                (new Vector3(-w + band * 0.5f + 0.02f, 0f, 0f), wallStrip),
                (new Vector3(w - band * 0.5f - 0.02f, 0f, 0f), wallStrip),
            };
            foreach (var (at, mesh) in faces)
            {
                var strip = new GameObject("Frame", go.Transform);
                strip.Transform.LocalPosition = at + new Vector3(0f, 0f, (LevelTunables.Jumps.ZoneDepth - LevelTunables.Jumps.ZoneFrameDepth) * 0.5f);
                strip.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = glow; r.CastShadows = false; });
                strip.AddComponent<AnimationOffsetTile>(a => a.speedOffset = new Vector2(LevelTunables.Jumps.FrameScrollSpeed, 0f));
            }
            return go;
        });
    }

    /// <summary>Bright chevrons on a softer band, repeating across the texture.</summary>
    private static Texture2D Chevrons(int size)
    {
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float band = (u + MathF.Abs(v - 0.5f)) % 1f;
                bool bright = band < 0.35f;
                px[y * size + x] = bright ? new Color32(255, 255, 255, 255) : new Color32(255, 235, 190, 150);
            }
        return new Texture2D(size, size, px) { Name = "jump chevrons" };
    }
}
