
/// <summary>
/// Diamonds earned on the track fly to the diamond counter before they count: a diamond icon carrying the amount
/// appears on the screen over the place where it was earned and flies, wobbling, to <see cref="gemTarget"/>;
/// larger amounts send a stream of plain icons after it. The counter pops when they arrive, the device gives
/// short pulses, and only then is the amount added to the score. Lives on the UI canvas; the game reaches it
/// through <c>GameManager.GameUi.particleParent</c>.
/// </summary>
public class UiParticleParent : Component
{
    /// <summary>A diamond icon with a text label among its children.</summary>
    public Template? diamondIcon;
    /// <summary>A multiplier icon with a text label among its children.</summary>
    public Template? multipleScoreIcon;
    /// <summary>Where diamond icons fly to; its animation plays when they arrive.</summary>
    public GameObject? gemTarget;
    /// <summary>Where multiplier icons fly to.</summary>
    public GameObject? multiTarget;
    /// <summary>Flight time of every icon, in seconds.</summary>
    public float diamondFxDuration = 1f;
    /// <summary>Canvas position of the latest diamond pick-up; the stream icons start there.</summary>
    public Vector3 _oldScenesPosition;
    /// <summary>The canvas's rectangle: its size turns viewport points into canvas positions.</summary>
    public UiRect? _canvasRectT;

    /// <summary>Diamond icons made when the layer starts; a burst that needs more makes them, and they stay.</summary>
    public int pooledDiamondIcons = 16;

    private const float HideRootAfter = 0.3f;

    // Icons come from pools of parked (inactive) children and go back after their flight, each keeping its mover
    // and label, and the delayed steps of a pick-up are records walked every frame: a pick-up allocates nothing
    // once the pools have been as large as it needs.
    private readonly Stack<GameObject> _freeDiamonds = new();
    private readonly Stack<GameObject> _freeMultipliers = new();
    private readonly List<Earning> _earnings = new(8);
    private readonly List<Flight> _flights = new(16);
    private readonly List<Stream> _streams = new(8);
    private readonly List<Flight> _streamIcons = new(32);
    private int _nextStream;

    /// <summary>A pick-up: the collected mesh hides after a moment, the score grows when the labelled icon lands.</summary>
    private struct Earning
    {
        public int Amount;
        public GameObject? Root;
        public float HideAt, ScoreAt;
        public bool Hidden;
    }

    /// <summary>An icon on its way: at <see cref="At"/> it lands (the labelled diamond pops the counter) and goes.</summary>
    private struct Flight
    {
        public GameObject Icon;
        public float At;
        public bool Multiplier;
        public int Stream;
    }

    /// <summary>The plain icons after a large pick-up: one leaves per frame, all land together, one goes per frame.</summary>
    private struct Stream
    {
        public int Id, Left;
        public float Started;
        public bool Landed;
    }

    protected override void Start()
    {
        Perlin.Prepare(); // the icons' wobble reads the noise table: made now, not at the first pick-up
        if (diamondIcon == null) return;
        for (int i = _freeDiamonds.Count; i < pooledDiamondIcons; i++) Park(NewIcon(diamondIcon, multiplier: false), multiplier: false);
    }

    protected override void OnDisable()
    {
        // Pending steps end with the layer, as routines would; the icons go back to their pools.
        _earnings.Clear();
        _streams.Clear();
        for (int i = 0; i < _flights.Count; i++) Park(_flights[i].Icon, _flights[i].Multiplier);
        _flights.Clear();
        for (int i = 0; i < _streamIcons.Count; i++) Park(_streamIcons[i].Icon, multiplier: false);
        _streamIcons.Clear();
    }

    /// <summary>
    /// Earns <paramref name="scoreToAdd"/> diamonds at world position <paramref name="pos"/>: the icons fly to the
    /// counter and the score grows when the labelled icon arrives. The mesh of <paramref name="root"/> (the
    /// collected object, may be absent) is hidden shortly after.
    /// </summary>
    public void AddScore(int scoreToAdd, Vector3 pos, GameObject? root)
    {
        var parent = SceneParticleParent() ?? this;
        parent.CreateDiamonScoreIU(scoreToAdd, pos);
        float now = Time.time;
        _earnings.Add(new Earning { Amount = scoreToAdd, Root = root, HideAt = now + HideRootAfter, ScoreAt = now + diamondFxDuration });
        AudioManager.play = "Diamond";
        Pop();
    }

    /// <summary>The labelled diamond's flight from <paramref name="wordPosition"/> to the counter (the score is not changed).</summary>
    public void CreateDiamonScoreIU(int Score, Vector3 wordPosition)
    {
        Pop();
        if (diamondIcon == null)
        {
            Log.Warning($"UiParticleParent '{Name}': no diamond icon template; nothing flies.");
            return;
        }
        var icon = TakeIcon(multiplier: false);
        SetLabel(icon, NumberText.Of(Score));
        var at = WordPointToScenesPosition(wordPosition);
        _oldScenesPosition = new Vector3(at.X, at.Y, 0f);
        Anchor(icon, at);
        Fly(icon, gemTarget, 800f, 0.5f);
        _flights.Add(new Flight { Icon = icon, At = Time.time + diamondFxDuration, Stream = -1 });
        if (Score >= 5)
        {
            _streams.Add(new Stream { Id = _nextStream++, Left = Score / 4, Started = Time.time });
            LaunchStreamIcon(_streams.Count - 1); // the first leaves at once
        }
    }

    /// <summary>A multiplier icon showing <paramref name="mult"/> flies from <paramref name="wordPosition"/> to <see cref="multiTarget"/>.</summary>
    public void CreateMultipleScoreUI(int mult, Vector3 wordPosition)
    {
        if (multipleScoreIcon == null)
        {
            Log.Warning($"UiParticleParent '{Name}': no multiplier icon template; nothing flies.");
            return;
        }
        var icon = TakeIcon(multiplier: true);
        SetLabel(icon, NumberText.Of(mult));
        Anchor(icon, WordPointToScenesPosition(wordPosition));
        Fly(icon, multiTarget, 0f, 0f);
        _flights.Add(new Flight { Icon = icon, At = Time.time + diamondFxDuration + HideRootAfter, Multiplier = true, Stream = -1 });
    }

    protected override void Update()
    {
        float now = Time.time;
        for (int i = 0; i < _earnings.Count; i++)
        {
            var e = _earnings[i];
            if (!e.Hidden && now >= e.HideAt - 1e-6f)
            {
                e.Hidden = true;
                if (e.Root != null && !e.Root.IsDestroyed)
                {
                    var mesh = e.Root.GetComponentInChildren<MeshRenderer>();
                    if (mesh != null) mesh.Enabled = false;
                }
            }
            if (now >= e.ScoreAt - 1e-6f)
            {
                var manager = GameManager.instant;
                if (manager != null && !manager.IsDestroyed && manager.GameObject.World == GameObject.World)
                    GameManager.Score = unchecked(GameManager.Score + e.Amount);
                _earnings.RemoveAt(i--);
                continue;
            }
            _earnings[i] = e;
        }

        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            if (now < f.At - 1e-6f) continue;
            if (!f.Multiplier)
            {
                PlayTargetAnimation();
                Peek();
            }
            Park(f.Icon, f.Multiplier);
            _flights.RemoveAt(i--);
        }

        for (int i = 0; i < _streams.Count; i++)
        {
            var s = _streams[i];
            if (s.Left > 0)
            {
                LaunchStreamIcon(i);
                continue;
            }
            if (!s.Landed)
            {
                if (now < s.Started + diamondFxDuration - 1e-6f) continue;
                PlayTargetAnimation();
                s.Landed = true;
                _streams[i] = s;
            }
            // Landed: one icon goes per frame, in the order they left.
            if (!ParkFirstStreamIcon(s.Id)) _streams.RemoveAt(i--);
        }
    }

    private void LaunchStreamIcon(int stream)
    {
        var s = _streams[stream];
        s.Left--;
        _streams[stream] = s;
        if (diamondIcon == null) return;
        var icon = TakeIcon(multiplier: false);
        SetLabel(icon, "");
        Anchor(icon, new Vector2(_oldScenesPosition.X, _oldScenesPosition.Y));
        Fly(icon, gemTarget, Rand.Range(900f, 1200f), 1f);
        _streamIcons.Add(new Flight { Icon = icon, Stream = s.Id });
    }

    private bool ParkFirstStreamIcon(int stream)
    {
        for (int i = 0; i < _streamIcons.Count; i++)
        {
            if (_streamIcons[i].Stream != stream) continue;
            Park(_streamIcons[i].Icon, multiplier: false);
            _streamIcons.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>A parked icon of the kind, shown; a new one when none is parked.</summary>
    private GameObject TakeIcon(bool multiplier)
    {
        var pool = multiplier ? _freeMultipliers : _freeDiamonds;
        GameObject icon;
        do icon = pool.Count > 0 ? pool.Pop() : NewIcon(multiplier ? multipleScoreIcon! : diamondIcon!, multiplier);
        while (icon.IsDestroyed);
        icon.SetActive(true);
        return icon;
    }

    private GameObject NewIcon(Template template, bool multiplier)
    {
        var icon = GameObject.World.Instantiate(template, Transform);
        MoveToPosition? mover = multiplier ? icon.GetComponent<MoveToPosition>() : icon.GetComponent<MovetoPositionNoise>();
        mover ??= multiplier ? icon.AddComponent<MoveToPosition>(m => m.Enabled = false) : icon.AddComponent<MovetoPositionNoise>(m => m.Enabled = false);
        mover.keepWhenDone = true;
        return icon;
    }

    private void Park(GameObject icon, bool multiplier)
    {
        if (icon.IsDestroyed) return;
        icon.SetActive(false);
        (multiplier ? _freeMultipliers : _freeDiamonds).Push(icon);
    }

    private static void SetLabel(GameObject icon, string text)
    {
        var label = icon.GetComponentInChildren<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// The canvas position (from the canvas centre, in canvas units) over which the main camera sees
    /// <paramref name="objectTransformPosition"/>.
    /// </summary>
    public Vector2 WordPointToScenesPosition(Vector3 objectTransformPosition)
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(objectTransformPosition);
        var size = CanvasSize();
        float w = size.X, h = size.Y;
        return new Vector2(v.X * w - w * 0.5f, v.Y * h - h * 0.5f);
    }

    private Vector2 CanvasSize()
    {
        if (_canvasRectT != null && !_canvasRectT.IsDestroyed) return _canvasRectT.Size;
        var canvas = GetComponentInParent<Canvas>();
        return canvas?.Size ?? GameObject.World.ScreenSize;
    }

    private static void Anchor(GameObject icon, Vector2 canvasPosition)
    {
        var rect = icon.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = canvasPosition;
    }

    /// <summary>Starts the icon's mover from its world position to the target's (the icon stays put without a target).</summary>
    private void Fly(GameObject icon, GameObject? target, float normalNoise, float stepNoise)
    {
        var start = UiSpace.GetWorldPosition(icon);
        var end = target != null && !target.IsDestroyed ? UiSpace.GetWorldPosition(target) : start;
        var m = icon.GetComponent<MoveToPosition>()!;
        m.starPosition = start;
        m.endPosition = end;
        m.duration = diamondFxDuration;
        if (m is MovetoPositionNoise n)
        {
            n.NormalNoise = normalNoise;
            n.stepNoise = stepNoise;
        }
        m.Restart();
    }

    private void PlayTargetAnimation()
    {
        if (gemTarget == null || gemTarget.IsDestroyed) return;
        gemTarget.GetComponent<UiPopAnimation>()?.Play();
    }

    private UiParticleParent? SceneParticleParent()
    {
        if (GameManager.instant == null) return null;
        var p = GameManager.GameUi?.particleParent;
        return p != null && !p.IsDestroyed && p.GameObject.ActiveInHierarchy ? p : null;
    }

    // Pulses follow the player's vibration switch when a game manager holds one.
    private bool HapticsOn()
    {
        var manager = GameManager.instant;
        return manager == null || manager.vibration;
    }

    private void Pop() { if (HapticsOn()) Vibration.VibratePop(); }
    private void Peek() { if (HapticsOn()) Vibration.VibratePeek(); }
}
