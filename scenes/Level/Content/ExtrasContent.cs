using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>The templates of the gifts and the enemy groups: each laid, like the other track content, on the road's centre line.</summary>
public sealed class ExtrasTemplates
{
    private readonly Material _diamond = new("Diamond") { Color = LevelTunables.DiamondColor, Emission = 0.35f };
    private readonly Material _giftBox = new("Gift box") { Color = LevelTunables.GiftBoxColor, Emission = 0.1f };
    private readonly Material _ribbon = new("Ribbon") { Color = LevelTunables.RibbonColor, Emission = 0.2f };
    private readonly Material _zone = new("Enemy zone") { Color = LevelTunables.EnemyZoneColor, Blend = BlendMode.Transparent, Lit = false };
    private readonly Mesh _gem = Primitives.Sphere(0.5f, 6, 2, "Diamond");
    private readonly Mesh _box;
    private readonly Mesh _piece;
    private readonly Mesh _disc = Primitives.Cylinder(1f, 0.04f, 32, "Enemy zone");

    public ExtrasTemplates()
    {
        float s = LevelTunables.GiftBoxSide, band = s * 0.22f, over = s * 1.04f;
        _box = MeshParts.Boxes("Gift box",
            (Vector3.Zero, new Vector3(s, s, s), 0),
            (Vector3.Zero, new Vector3(over, over, band), 1),
            (Vector3.Zero, new Vector3(band, over, over), 1),
            (new Vector3(0f, s * 0.6f, 0f), new Vector3(s * 0.45f, s * 0.2f, band), 1));
        _piece = Primitives.Cube(new Vector3(s * 0.42f), "Gift piece");
        var looks = LevelTunables.EnemyLooks;
        EnemyLooks = new Template[looks.Length];
        for (int i = 0; i < looks.Length; i++) EnemyLooks[i] = EnemyTemplate(new StickmanSkin(looks[i].Name, Color.FromHex(looks[i].Rgb)));
        GiftCross = new Template("Gift cross", BuildGiftCross);
        EnemyGroup = new Template("Enemy group", BuildEnemyGroup);
        Slot = new Template("Gifts or enemies", () => Rand.Range(0f, 1f) < EnemyShare ? BuildEnemyGroup() : BuildGiftCross());
    }

    /// <summary>The share of the slots that hold an enemy group (the level's ramp sets it before each rebuild).</summary>
    public float EnemyShare = LevelTunables.EnemyShare;

    /// <summary>The name of the placement series of gifts and enemy groups.</summary>
    public const string SlotSeriesName = "Gifts and enemies";

    /// <summary>An enemy group or, more often, a gift cross.</summary>
    public Template Slot { get; }

    /// <summary>Four pick-ups, one per face: a gift box on one face drawn at random, diamonds on the others.</summary>
    public Template GiftCross { get; }
    /// <summary>A ring of enemies on a face drawn at random, with its zone over that face and its count above.</summary>
    public Template EnemyGroup { get; }
    /// <summary>One enemy template per look.</summary>
    public Template[] EnemyLooks { get; }

    private GameObject BuildGiftCross()
    {
        var root = new GameObject("GiftCross");
        int box = Rand.Range(0, TubeFace.Count);
        var gifts = new Gift[TubeFace.Count];
        for (int face = 0; face < TubeFace.Count; face++)
        {
            var side = new GameObject("Face" + face, root.Transform);
            var (position, rotation) = ContentTemplates.Face(TubeFace.FromIndex(face));
            side.Transform.LocalPosition = position;
            side.Transform.LocalRotation = rotation;
            gifts[face] = face == box ? GiftBox(side.Transform) : Diamond(side.Transform);
        }
        root.AddComponent<GiftCross>(c => c.Gifts = gifts);
        return root;
    }

    private Gift Diamond(Transform face)
    {
        var go = new GameObject("Diamond", face);
        go.Transform.LocalPosition = new Vector3(0f, LevelTunables.DiamondHeight, 0f);
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = LevelTunables.DiamondRadius; });
        var gem = new GameObject("Gem", go.Transform);
        gem.Transform.LocalScale = LevelTunables.DiamondScale;
        gem.AddComponent<MeshRenderer>(r => { r.Mesh = _gem; r.SharedMaterial = _diamond; r.CastShadows = false; });
        gem.AddComponent<GiftSpin>();
        var sparkle = Sparkle(go.Transform, new[] { Color.White, LevelTunables.DiamondColor });
        return go.AddComponent<Gift>(g => { g.scoreToAdd = LevelTunables.DiamondScore; g.onCollectedParticle = sparkle; });
    }

    private Gift GiftBox(Transform face)
    {
        float s = LevelTunables.GiftBoxSide;
        var go = new GameObject("GiftBox", face);
        go.Transform.LocalPosition = new Vector3(0f, s * 0.5f + 0.05f, 0f);
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(s * 1.3f); });
        var visual = new GameObject("Box", go.Transform);
        visual.AddComponent<MeshRenderer>(r => { r.Mesh = _box; r.SharedMaterials = new[] { _giftBox, _ribbon }; });
        visual.AddComponent<GiftSpin>(g => { g.degreesPerSecond = LevelTunables.GiftSpinDegreesPerSecond; g.bob = LevelTunables.GiftBob; });

        // The burst: confetti and the box's pieces thrown by the pieces' burst, woken when the gift is taken.
        var sparkle = Sparkle(go.Transform, new[] { LevelTunables.RibbonColor, LevelTunables.GiftBoxColor, Color.White });
        var pieces = new GameObject[LevelTunables.GiftBoxPieces];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new GameObject("Piece", sparkle.Transform);
            float x = (i & 1) == 0 ? -0.25f : 0.25f, y = (i & 2) == 0 ? -0.25f : 0.25f, z = (i & 4) == 0 ? -0.25f : 0.25f;
            piece.Transform.LocalPosition = new Vector3(x, y, z) * s;
            var material = (i & 1) == 0 ? _giftBox : _ribbon;
            piece.AddComponent<MeshRenderer>(r => { r.Mesh = _piece; r.SharedMaterial = material; r.CastShadows = false; });
            float spin = LevelTunables.GiftPieceSpin;
            piece.AddComponent<Rigidbody>(b => b.AngularVelocity = new Vector3(Rand.Range(-spin, spin), Rand.Range(-spin, spin), Rand.Range(-spin, spin)));
            pieces[i] = piece;
        }
        sparkle.GameObject.AddComponent<PiecesDivision>(d => d.groups = pieces);
        return go.AddComponent<Gift>(g => { g.scoreToAdd = LevelTunables.GiftBoxScore; g.onCollectedParticle = sparkle; });
    }

    /// <summary>An inactive burst of particles under <paramref name="parent"/>: the gift wakes and plays it.</summary>
    private static ParticleEffect Sparkle(Transform parent, Color[] palette)
    {
        var go = new GameObject("Burst", parent);
        var effect = go.AddComponent<ParticleEffect>(p =>
        {
            p.Burst = 26; p.MaxParticles = 32; p.StartSpeed = 4.5f; p.Spread = 80f; p.Lifetime = 0.6f; p.Gravity = 3f; p.StartSize = 0.16f;
            p.Palette = palette;
        });
        go.SetActive(false);
        return effect;
    }

    private GameObject BuildEnemyGroup()
    {
        var top = new GameObject("EnemyGroup");
        var root = new GameObject("Enemies", top.Transform);
        var (facePosition, faceRotation) = ContentTemplates.Face(TubeFace.FromIndex(Rand.Range(0, TubeFace.Count)));
        root.Transform.LocalPosition = facePosition;
        root.Transform.LocalRotation = faceRotation;
        float h = LevelTunables.ZoneHeight;
        var zone = root.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1f, h, 1f); b.Center = new Vector3(0f, h * 0.5f, 0f); });
        var spot = new GameObject("CountSpot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, LevelTunables.CountLabelHeight, 0f);
        var label = spot.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.CountLabelSize; t.Color = LevelTunables.EnemyLabelColor; t.Billboard = true; });
        var disc = new GameObject("Zone", root.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = _disc; r.SharedMaterial = _zone; r.CastShadows = false; });
        var group = root.AddComponent<EnemyCrowd>(e =>
        {
            e.enemyStickmanTemplates = EnemyLooks;
            e.countSpot = spot;
            e._txt_stickManCount = label;
            e.boxCollider = zone;
            e.flockRadius = LevelTunables.FlockRadius;
            e.noise = LevelTunables.EnemyNoise;
            e.randomCount = true;
            e.spawnCount = LevelTunables.EnemySpawnCount;
            // The group waits for its fight zone's value from the gate system.
            e.Enabled = false;
        });
        root.AddComponent<EnemyFightZone>(z =>
        {
            z.enemyCrowd = group;
            z.maxRingRadius = LevelTunables.MaxRingRadius;
        });
        disc.AddComponent<EnemyZoneDisc>(d => d.Group = group);
        return top;
    }

    /// <summary>An enemy: tag "Enemy", a small collider on a body that takes contacts, an animator and the figure.</summary>
    private static Template EnemyTemplate(StickmanSkin skin) => new("Enemy " + skin.Name, () =>
    {
        float scale = LevelTunables.EnemyScale, middle = StickmanModels.RigHeight * scale;
        var go = new GameObject("EnemyStickman") { Tag = "Enemy", Layer = Layers.NameToLayer("Enemy") };
        var animator = go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.375f * scale; c.Center = new Vector3(0f, middle, 0f); });
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        StickmanModels.Figure(go, skin, animator, scale);
        go.AddComponent<EnemyStickman>(s => { s.animator = animator; s.aimHeight = middle; });
        return go;
    });

    /// <summary>
    /// Gives a running path's placement a series of slots, one after each element of its mix: the same count and
    /// spacing as the mix (its total density and usable length), shifted <see cref="LevelTunables.SlotOffset"/>
    /// along, so gifts and enemies stand between the gates and walls without changing them.
    /// </summary>
    public void AddTo(RandomObjectInPath placement)
    {
        var mix = placement.RandomObjectsSeriaMix;
        if (mix == null || mix.randomObjectBases.Length == 0) return;
        float density = 0f;
        foreach (var member in mix.randomObjectBases) density += member?.densite ?? 0f;
        if (!(density > 0f)) return;
        var series = new List<RandomObjectInPath.RandomObjectModeSeria>(placement.RandomObjectsSeria)
        {
            new()
            {
                name = SlotSeriesName,
                gameObject = Slot,
                densite = density,
                paddingStart = mix.paddingStart + LevelTunables.SlotOffset,
                paddingEnd = MathF.Max(0f, mix.paddingEnd - LevelTunables.SlotOffset),
                modeSeriaExtra = ModeSeriaExtra.statics,
            },
        };
        placement.RandomObjectsSeria = series.ToArray();
    }
}

/// <summary>The faint disc under an enemy group: as wide as its rings, gone once the group is beaten.</summary>
public sealed class EnemyZoneDisc : Component
{
    public EnemyCrowd? Group;
    private MeshRenderer? _renderer;
    private int _rings = -1;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        var g = Group;
        if (g == null || _renderer == null) return;
        if (g.beaten)
        {
            _renderer.Visible = false;
            Enabled = false;
            return;
        }
        if (g.rings == _rings) return;
        _rings = g.rings;
        float radius = g.flockRadius * (_rings + 0.6f);
        Transform.LocalScale = new Vector3(radius, 1f, radius);
        _renderer.Visible = _rings > 0;
    }
}
