using System.Collections.Generic;

/// <summary>
/// The scene's gate system. Elements register at their start; once a level has been built the level chain
/// calls <see cref="EndInit"/>, which draws every element's number in registration order through a running
/// predicted crowd count kept between 5 and 300, then numbers the finish targets with rising multipliers.
/// The running count is the crowd the player really has after each element's best offer
/// (<see cref="MultXSysytem.CountAfter"/>): a gate adds or multiplies, a fight gives the beaten group back, a wall
/// group with a free face costs nothing and one that walls every face costs its cheapest wall.
/// It also pulses the two number materials shared by every gate.
/// </summary>
public class MultXManagerSystem : Component
{
    /// <summary>Lowest predicted crowd after any element.</summary>
    public const int MinCrowd = 5;
    /// <summary>Highest predicted crowd after any element.</summary>
    public const int MaxCrowd = 300;

    private static readonly WorldInstance<MultXManagerSystem> Instance = new();

    /// <summary>The scene's gate system (none when the current world has none).</summary>
    public static MultXManagerSystem? Manager => Instance.Value;

    /// <summary>Predicted counts: the start count, then the count after each element.</summary>
    public int[] groupsCurent = Array.Empty<int>();
    /// <summary>Predicted counts through the finish targets: the last of <see cref="groupsCurent"/>, then after each target.</summary>
    public int[] groupsEnd = Array.Empty<int>();
    /// <summary>The crowd's count at the start of the track (the chain sets it before valuing).</summary>
    public int startManCount = 5;
    /// <summary>After valuing: 2 + 2 x the number of finish targets, the multiplier for passing them all.</summary>
    public int multipleScore;
    public Material? mNumberPositive;
    public Material? mNumberNegative;
    private List<MultXSysytem> _multXSysytems = new();
    private List<MultXSysytem> _EndTargetSystems = new();
    public Color cPositive;
    public Color cNegative;
    /// <summary>Clock of the colour pulse, in seconds.</summary>
    public float valueA;

    /// <summary>
    /// The order in which the registered elements are valued; null keeps the registration order. A scene whose
    /// elements do not register in the order the crowd meets them (a placement lays its series one after the
    /// other) sets the track order here, so that every prediction is made with the count the crowd arrives with.
    /// Ties keep their registration order.
    /// </summary>
    public Comparison<MultXSysytem>? valuingOrder;

    /// <summary>The elements of the last valuing, in the order they were valued (<see cref="groupsCurent"/>[i + 1] follows element i).</summary>
    public MultXSysytem[] valuedElements = Array.Empty<MultXSysytem>();

    /// <summary>Registered plain elements, in registration order.</summary>
    public IReadOnlyList<MultXSysytem> registeredElements => _multXSysytems;
    /// <summary>Registered finish targets, in registration order.</summary>
    public IReadOnlyList<MultXSysytem> registeredEndTargets => _EndTargetSystems;

    protected override void Awake()
    {
        Instance.Set(this);
        StartInit();
    }

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        // Private copies, so the shared assets keep their colours.
        if (mNumberPositive != null)
        {
            mNumberPositive = new Material(mNumberPositive) { Name = mNumberPositive.Name + " (pulse)" };
            cPositive = mNumberPositive.Color;
        }
        if (mNumberNegative != null)
        {
            mNumberNegative = new Material(mNumberNegative) { Name = mNumberNegative.Name + " (pulse)" };
            cNegative = mNumberNegative.Color;
        }
    }

    protected override void Update()
    {
        float alpha = PulseAlpha(valueA);
        if (mNumberPositive != null) mNumberPositive.Color = new Color(cPositive.R, cPositive.G, cPositive.B, alpha);
        if (mNumberNegative != null) mNumberNegative.Color = new Color(cNegative.R, cNegative.G, cNegative.B, alpha);
        valueA += Time.deltaTime;
    }

    /// <summary>0.7 + 0.3 x a triangle wave of period 2 s (rising during the first second, falling during the next).</summary>
    public static float PulseAlpha(float clock)
    {
        float p = clock % 2f;
        if (p < 0f) p += 2f;
        if (p > 1f) p = 2f - p;
        return 0.7f + 0.3f * p;
    }

    /// <summary>Empties both registration lists (a new level registers afresh).</summary>
    public void StartInit()
    {
        _multXSysytems = new List<MultXSysytem>();
        _EndTargetSystems = new List<MultXSysytem>();
    }

    public void AddMultXSystem(MultXSysytem multX) => _multXSysytems.Add(multX);

    public void AddObstacleEndTarget(MultXSysytem multX) => _EndTargetSystems.Add(multX);

    /// <summary>Values the level when it has registered elements; a level with none keeps everything as it is.</summary>
    public void EndInit()
    {
        if (_multXSysytems.Count != 0) SetCloninMultXValue();
    }

    /// <summary>Values every registered element, then the finish targets.</summary>
    public void SetCloninMultXValue()
    {
        int c = startManCount;
        var records = new List<int>(_multXSysytems.Count + 1) { c };
        if (valuingOrder != null) SortStable(_multXSysytems, valuingOrder);
        var valued = new List<MultXSysytem>(_multXSysytems.Count);
        foreach (var element in _multXSysytems)
        {
            if (element == null || element.IsDestroyed) continue;
            valued.Add(element);
            var type = element.valueType;
            int d = RaiseAboveFloor(c, Draw(type, c));
            var (op, value) = Resolve(c, d, type == MultXSysytem.SysValueType.mix);
            if (element is FightZone) value = -FightSize(c, value);
            element.operation = op;
            element.SetValue(value);
            c = element.CountAfter(c, value);
            records.Add(c);
        }
        groupsCurent = records.ToArray();
        valuedElements = valued.ToArray();
        _multXSysytems.Clear();
        ValueEndTargets();
    }

    private static void SortStable(List<MultXSysytem> list, Comparison<MultXSysytem> order)
    {
        // Insertion sort: stable, and the lists are a level's few dozen elements.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private void ValueEndTargets()
    {
        int reserve = Rand.Range(5, 15);
        int last = groupsCurent.Length > 0 ? groupsCurent[^1] : startManCount;
        int n = _EndTargetSystems.Count;
        int c = last;
        multipleScore = 2;
        var records = new List<int>(n + 1) { last };
        foreach (var target in _EndTargetSystems)
        {
            int v = c - reserve >= 1 ? Rand.Range(-4 - last / n, -2) : Rand.Range(-10, -1);
            c += v;
            records.Add(c);
            if (target == null || target.IsDestroyed) continue;
            target.operation = MultXTypeValue.OperationType.add;
            target.SetValue(v);
            if (target is WallObstacleEndTarget endTarget) endTarget.MultupleScore = multipleScore;
            multipleScore += 2;
        }
        groupsEnd = records.ToArray();
        _EndTargetSystems.Clear();
    }

    /// <summary>
    /// The size of an enemy group drawn <paramref name="value"/> for a crowd of <paramref name="c"/>: the drawn loss,
    /// which leaves the crowd at least five in the fight. Where the raise above five turned the draw into a gain,
    /// the gain sizes the group as long as the crowd keeps five (and the group has at least one enemy).
    /// </summary>
    public static int FightSize(int c, int value) => value < 0 ? -value : Math.Clamp(value, 1, Math.Max(1, c - MinCrowd));

    /// <summary>The first draw of an element's value by its kind, given the predicted count <paramref name="c"/>.</summary>
    public static int Draw(MultXSysytem.SysValueType type, int c) => type switch
    {
        MultXSysytem.SysValueType.decrease => c <= 60 ? Rand.Range(-50, -3) : Rand.Range(45 - c, 59 - c),
        MultXSysytem.SysValueType.addition => c < 60 ? Rand.Range(64 - c, 80 - c) : Rand.Range(4, 60),
        _ => c <= 60 ? Rand.Range(-10, 120 - c) : Rand.Range(56 - c, 100),
    };

    /// <summary>Raises a draw by further draws from [1, 20) while it would leave fewer than 5 stickmen.</summary>
    public static int RaiseAboveFloor(int c, int d)
    {
        while (c + d < MinCrowd) d += Rand.Range(1, 20);
        return d;
    }

    /// <summary>
    /// Turns a draw into the element's operation and value: capped at 300 stickmen, held to [-100, 100]; a mix
    /// that at least doubles the crowd becomes a multiplier; an addition above 20 in size is cut to a multiple of 5.
    /// </summary>
    public static (MultXTypeValue.OperationType op, int value) Resolve(int c, int d, bool isMix)
    {
        if (c + d >= MaxCrowd) d = MaxCrowd - c;
        int v = Math.Clamp(d, -100, 100);
        if (isMix && v > 0 && c > 0)
        {
            int g = (c + v) / c;
            if (g >= 2) return (MultXTypeValue.OperationType.mul, g);
        }
        if (Math.Abs(v) > 20) v = v / 5 * 5;
        return (MultXTypeValue.OperationType.add, v);
    }
}
