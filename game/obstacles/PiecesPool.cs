/// <summary>
/// The pieces of broken walls and finish targets, kept for the next break: a break takes a parked set of its
/// template (a new one is built only when none is parked), and the set is parked again when its time is up.
/// A level's finish ramp breaks a target every fraction of a second, each into dozens of pieces, so building
/// and dropping them there would fill the frames of the ramp with garbage.
/// </summary>
public class PiecesPool : Component
{
    /// <summary>Sets made before play, by template (a finish ramp's worth of targets, a couple of walls).</summary>
    public (Template Template, int Count)[] prepared = Array.Empty<(Template, int)>();

    private readonly Dictionary<Template, Stack<GameObject>> _parked = new();
    private readonly List<(GameObject Pieces, Template Template, double Until)> _out = new(16);

    /// <summary>The pool of the world, when its level has one.</summary>
    public static PiecesPool? Of(World world)
    {
        var all = world.Registry<PiecesPool>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return all[i];
        return null;
    }

    protected override void Start()
    {
        foreach (var (template, count) in prepared)
        {
            var parked = Parked(template);
            for (int i = parked.Count; i < count; i++)
            {
                var pieces = Build(template, Transform.Position, Transform.Rotation);
                pieces.SetActive(false);
                parked.Push(pieces);
            }
        }
    }

    /// <summary>A set of <paramref name="template"/>'s pieces at the pose, thrown, parked again after <paramref name="lifetime"/> seconds.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, float lifetime)
    {
        var parked = Parked(template);
        GameObject? pieces = null;
        while (pieces == null && parked.Count > 0)
        {
            var p = parked.Pop();
            if (!p.IsDestroyed) pieces = p;
        }
        if (pieces == null) pieces = Build(template, position, rotation);
        else
        {
            pieces.Transform.SetPositionAndRotation(position, rotation);
            pieces.SetActive(true); // the pieces go back to their places and are thrown again (see PiecesDivision)
        }
        _out.Add((pieces, template, GameObject.World.Time.Time + lifetime));
        return pieces;
    }

    /// <summary>Sets of pieces shown now.</summary>
    public int shownCount => _out.Count;

    protected override void Update()
    {
        double now = GameObject.World.Time.Time;
        for (int i = 0; i < _out.Count; i++)
        {
            var (pieces, template, until) = _out[i];
            if (!pieces.IsDestroyed && now < until) continue;
            _out.RemoveAt(i--);
            if (pieces.IsDestroyed) continue;
            pieces.SetActive(false);
            Parked(template).Push(pieces);
        }
    }

    private GameObject Build(Template template, Vector3 position, Quaternion rotation)
    {
        var pieces = GameObject.World.Instantiate(template, position, rotation);
        pieces.GetComponent<PiecesDivision>()?.MakeReusable();
        return pieces;
    }

    private Stack<GameObject> Parked(Template template)
    {
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<GameObject>(8);
        return stack;
    }
}
