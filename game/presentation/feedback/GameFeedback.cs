/// <summary>
/// The level's answers to play: a floating "+15" / "x3" that rises from the crowd and a pop of the gate when a
/// gate is taken, a punch of the crowd's count label on every change, a camera shake and puffs in the crowd's
/// colour when a wall takes stickmen, puffs where an enemy and a stickman cancel, and new stickmen that grow in.
/// Gates, walls, enemy groups and the crowd report to it through its crowd (<see cref="ICrowdFeedback"/>); the numbers, gate pops and
/// puffs come from pools made at start, so play allocates nothing for them.
/// </summary>
public class GameFeedback : Component, ICrowdFeedback
{
    public Crowd? crowd;
    /// <summary>The crowd's count label, punched on every change of the count.</summary>
    public PunchScale? countPunch;
    public CameraShake? cameraShake;

    public int floatingNumberCount = 6;
    public int gatePopCount = 4;
    public int puffCount = 10;
    /// <summary>Line height of the floating numbers, in world units.</summary>
    public float numberSize = 1.8f;
    /// <summary>Where a floating number starts, in the leader's frame: above the count's bubble.</summary>
    public Vector3 numberOffset = new(0f, 4f, 0f);
    /// <summary>World units a floating number rises, and its seconds.</summary>
    public float numberRise = 3.5f;
    public float numberSeconds = 1.1f;
    /// <summary>The pills of gains and losses: deep enough for white numbers to read on them.</summary>
    public Color positiveColor = new(0.13f, 0.6f, 0.26f);
    public Color negativeColor = new(0.82f, 0.2f, 0.18f);
    public float wallShake = 0.22f;
    public float wallShakeSeconds = 0.25f;
    /// <summary>Least seconds between two puffs of one wall hit (a wall takes a stickman a frame).</summary>
    public float wallPuffInterval = 0.07f;
    /// <summary>The share of its full size a new stickman's figure grows from (0: from nothing).</summary>
    public float stickmanPopFrom = 0.15f;
    public float stickmanPopSeconds = 0.25f;
    /// <summary>
    /// Figure pops that can run at once without the tweens making records in play: a spawn adds one figure a
    /// frame, so each spawn under way keeps about 15 pops running (60 frames a second), and a few run together;
    /// the window benchmark's top-up adds 8 a frame (about 120 running).
    /// </summary>
    public int reservedPops = 128;
    // A gate's look is two materials (its panel and its number), so the pops are made ready for two.
    private const int GateMaterialSlots = 2;

    private FloatingNumber[] _numbers = Array.Empty<FloatingNumber>();
    private GatePop[] _pops = Array.Empty<GatePop>();
    private ParticleEffect[] _puffs = Array.Empty<ParticleEffect>();
    private Color[][] _puffColors = Array.Empty<Color[]>();
    private int _nextPuff;
    // "+N" for the enemy groups' sizes, made at start so a beaten group's pop-up allocates nothing.
    private readonly string?[] _plusTexts = new string?[301];
    private int _shownCount = -1;
    private double _lastWallPuff = double.NegativeInfinity;

    // The crowd reports to the feedback that is enabled: the scene has one.
    protected override void OnEnable()
    {
        if (crowd != null) crowd.feedback = this;
    }

    protected override void OnDisable()
    {
        if (crowd != null && crowd.feedback == this) crowd.feedback = null;
    }

    protected override void Awake()
    {
        GameObject.World.Tweens.Reserve(reservedPops, floats: 8); // and the count's punch and such
        for (int i = 1; i < _plusTexts.Length; i++) _plusTexts[i] = "+" + NumberText.Of(i);
        using (GameObject.World.Construct())
        {
            _numbers = new FloatingNumber[Math.Max(1, floatingNumberCount)];
            for (int i = 0; i < _numbers.Length; i++)
            {
                var go = new GameObject("FloatingNumber", Transform) { Tag = FloatingNumber.PopupTag };
                var label = go.AddComponent<TextLabel3D>(t => { t.Size = numberSize; t.Billboard = true; t.OnTop = true; });
                var badge = new GameObject("Badge", go.Transform) { Tag = FloatingNumber.PopupTag }.AddComponent<TextLabel3D>(t => { t.Size = numberSize * 0.8f; t.Billboard = true; t.OnTop = true; });
                _numbers[i] = go.AddComponent<FloatingNumber>(n => { n.label = label; n.badge = badge; n.rise = numberRise; n.duration = numberSeconds; });
                go.SetActive(false);
            }
            _pops = new GatePop[Math.Max(1, gatePopCount)];
            for (int i = 0; i < _pops.Length; i++)
            {
                var go = new GameObject("GatePop", Transform);
                var r = go.AddComponent<MeshRenderer>(m => m.CastShadows = false);
                _pops[i] = go.AddComponent<GatePop>(p => p.meshRenderer = r);
                _pops[i].Prepare(GateMaterialSlots);
                go.SetActive(false);
            }
            _puffs = new ParticleEffect[Math.Max(1, puffCount)];
            _puffColors = new Color[_puffs.Length][];
            for (int i = 0; i < _puffs.Length; i++)
            {
                var colors = _puffColors[i] = new[] { Color.White, Color.White };
                _puffs[i] = new GameObject("Puff", Transform).AddComponent<ParticleEffect>(p =>
                {
                    p.Burst = 18; p.MaxParticles = 36; p.StartSpeed = 4f; p.SpeedJitter = 0.5f; p.Spread = 180f;
                    p.Lifetime = 0.5f; p.Gravity = 0f; p.StartSize = 0.75f; p.Palette = colors;
                });
            }
        }
    }

    protected override void Update()
    {
        var c = crowd;
        if (c == null) return;
        int count = c.stickmanCount;
        if (count != _shownCount)
        {
            if (_shownCount >= 0 && countPunch != null && countPunch.GameObject.ActiveInHierarchy) countPunch.Play();
            _shownCount = count;
        }
    }

    /// <summary>A gate was taken: its number floats up from the crowd and a copy of the gate pops.</summary>
    public void GateTaken(MultXTypeValue gate, StickmanLeader leader)
    {
        var number = PooledEffect.Next(_numbers);
        bool gain = gate.isPositive;
        number.avoid = CountLabel();
        number.Show(gate.label, gain ? positiveColor : negativeColor, gain, leader.Transform, numberOffset);
        var visual = (gate.rootObject ?? gate.GameObject).GetComponentInChildren<MeshRenderer>(true);
        if (visual != null) PooledEffect.Next(_pops).Show(visual);
    }

    /// <summary>A beaten enemy group's <paramref name="count"/> stickmen join the crowd: a "+N" rises from it.</summary>
    public void Joined(int count, Crowd crowd)
    {
        var leader = crowd.stickmanLeader;
        if (leader == null || count <= 0) return;
        var text = count < _plusTexts.Length ? _plusTexts[count] ??= "+" + NumberText.Of(count) : "+" + NumberText.Of(count);
        var number = PooledEffect.Next(_numbers);
        number.avoid = CountLabel();
        number.Show(text, positiveColor, true, leader.Transform, numberOffset);
    }

    /// <summary>The crowd's count, which pop-ups rise clear of.</summary>
    private TextLabel3D? CountLabel() => countPunch != null ? countPunch.GetComponent<TextLabel3D>() : crowd?._txt_stickManCount;

    /// <summary>A wall stopped the crowd: the camera shakes.</summary>
    public void WallHit(WallObstacleObj wall, Crowd crowd)
    {
        cameraShake?.Shake(wallShake, wallShakeSeconds);
        _lastWallPuff = double.NegativeInfinity;
        WallTook(wall, crowd);
    }

    /// <summary>A wall took stickmen: a puff in the crowd's colour where the crowd meets it.</summary>
    public void WallTook(WallObstacleObj wall, Crowd crowd)
    {
        double now = GameObject.World.Time.Time;
        if (now - _lastWallPuff < wallPuffInterval) return;
        _lastWallPuff = now;
        var leader = crowd.stickmanLeader;
        var at = leader != null ? leader.Transform.Position + leader.Transform.Up * 1.8f : wall.Transform.Position;
        var color = ColorOf(crowd);
        Puff(at, color, Lighter(color));
    }

    /// <summary>An enemy and a stickman cancelled each other at <paramref name="at"/>: a puff of both colours.</summary>
    public void Clash(Vector3 at, Crowd crowd, EnemyStickman enemy)
    {
        var enemyColor = enemy.GetComponentInChildren<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
        Puff(at + (crowd.stickmanLeader?.Transform.Up ?? MathX.Up) * 0.7f, ColorOf(crowd), enemyColor);
    }

    /// <summary>A stickman joined the crowd: its figure grows in instead of appearing.</summary>
    public void StickmanAdded(Stickman stickman)
    {
        var rig = stickman.animation?.rig;
        if (rig == null) return;
        var full = rig.LocalScale;
        var tweens = GameObject.World.Tweens;
        // The figure's own setter: made once per figure, so a pooled stickman that joins again allocates nothing.
        tweens.Start(stickman.GameObject, null, full * stickmanPopFrom, full, stickmanPopSeconds, PopEase, stickman.animation!.rigScaleSetter);
    }

    /// <summary>A quick overshoot to about 110%, settling on 1.</summary>
    public static readonly Func<float, float> PopEase = static p =>
    {
        float q = p - 1f;
        return 1f + q * q * (2.7f * q + 1.7f);
    };

    private void Puff(Vector3 at, Color a, Color b)
    {
        var puff = _puffs[_nextPuff];
        var colors = _puffColors[_nextPuff];
        _nextPuff = (_nextPuff + 1) % _puffs.Length;
        colors[0] = a;
        colors[1] = b;
        puff.Stop(clear: true);
        puff.Transform.Position = at;
        puff.Play();
    }

    private static Color ColorOf(Crowd crowd)
    {
        var rows = crowd.crowdRows;
        for (int r = 0; r < rows.Count; r++)
            for (int i = 0; i < rows[r].Count; i++)
            {
                var material = rows[r][i].GetComponentInChildren<MeshRenderer>()?.SharedMaterial;
                if (material != null) return material.Color;
            }
        return Color.White;
    }

    private static Color Lighter(Color c) => new(0.5f + c.R * 0.5f, 0.5f + c.G * 0.5f, 0.5f + c.B * 0.5f, c.A);
}
