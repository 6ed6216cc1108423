/// <summary>
/// A formation of beans gathered around a leader (the object tagged "Player") on a hexagonal grid: every bean owns
/// one node, nodes are ordered from the centre outward, and beans that lose a neighbour move inward to free nodes.
/// The latest formation created is <see cref="instance"/>.
/// </summary>
public class BeanGeneration : Component
{
    /// <summary>A cell of the grid: its place relative to the leader, on the horizontal plane, and its owner.</summary>
    public sealed class HexaNode
    {
        public Vector3 position;
        public bool isFill;
        public FollowBean? bean;

        public HexaNode() { }
        public HexaNode(Vector3 position) { this.position = position; }
        public override string ToString() => $"HexaNode({position.X}, {position.Z}{(isFill ? ", filled" : "")})";
    }

    private static readonly WorldInstance<BeanGeneration> Latest = new();

    /// <summary>The running world's latest formation (null when it has none).</summary>
    public static BeanGeneration? instance => Latest.Value;

    /// <summary>One bean, carrying a <see cref="FollowBean"/>.</summary>
    public Template? beanTemplate;
    /// <summary>Beans created per <see cref="GenerateButton"/> call.</summary>
    public int multiple;
    /// <summary>Grid spacing.</summary>
    public float hexaPointsStep = 1f;
    public int hexaPointsCount = 11;
    private GameObject? leader;
    public List<HexaNode> hexaNodes = new();
    public List<FollowBean> beans = new();

    /// <summary>Half the width of the square the new beans are dropped in around the leader.</summary>
    public const float DropSpread = 0.25f;

    /// <summary>The formation's leader, once found.</summary>
    public GameObject? Leader => leader;

    protected override void Awake() => Latest.Set(this);

    protected override void Start() => FindLeader();

    protected override void OnDestroy() => Latest.Release(this);

    private GameObject? FindLeader()
    {
        if (leader == null || leader.IsDestroyed) leader = GameObject.World.FindWithTag("Player");
        return leader;
    }

    /// <summary>
    /// Creates <see cref="multiple"/> beans around the leader, then lays a grid for all the beans (earlier ones
    /// included) and gives each its node.
    /// </summary>
    public void GenerateButton()
    {
        var lead = FindLeader();
        if (lead == null)
        {
            Log.Warning($"BeanGeneration '{Name}': no object is tagged \"Player\"; no beans made.");
            return;
        }
        if (beanTemplate == null)
        {
            Log.Warning($"BeanGeneration '{Name}': no bean template; no beans made.");
            return;
        }
        var world = GameObject.World;
        for (int i = 0; i < multiple; i++)
        {
            var offset = new Vector3(Rand.Range(-DropSpread, DropSpread), 0f, Rand.Range(-DropSpread, DropSpread));
            var copy = world.Instantiate(beanTemplate, lead.Transform.Position + offset, lead.Transform.Rotation, lead.Transform);
            var bean = copy.GetComponent<FollowBean>();
            if (bean == null)
            {
                Log.Warning($"BeanGeneration '{Name}': the bean template carries no FollowBean; the copy is removed.");
                world.Destroy(copy);
                continue;
            }
            beans.Add(bean);
        }
        GenerateHexaGrid(out hexaNodes, beans.Count, hexaPointsStep);
        MoveToHexaPoints();
    }

    /// <summary>
    /// A hexagon of cells spaced <paramref name="step"/> apart, big enough for <paramref name="beanCount"/> beans and
    /// centred on the leader, ordered by distance from the centre (the cell made first on a tie). No cells for a
    /// count of 0 or less.
    /// </summary>
    public static void GenerateHexaGrid(out List<HexaNode> hexaNodes, int beanCount, float step)
    {
        hexaNodes = new List<HexaNode>();
        if (beanCount <= 0) return;
        int m = SideFor(beanCount);
        float s = step;
        var o = new Vector3((1 - m) * s * 0.5f, 0f, (m - 1) * s);
        var cells = new List<Vector3>(3 * m * (m - 1) + 1);
        for (int j = 0; j < m; j++)
            for (int k = 0; k < m + j; k++)
                cells.Add(o + new Vector3(k * s - j * s * 0.5f, 0f, -j * s));
        for (int j = m; j <= 2 * m - 2; j++)
            for (int k = 0; k < 3 * m - j - 2; k++)
                cells.Add(o + new Vector3((j - m + 1) * s + k * s - j * s * 0.5f, 0f, -j * s));

        var taken = new bool[cells.Count];
        for (int n = 0; n < cells.Count; n++)
        {
            int best = -1;
            float bestDistance = float.PositiveInfinity;
            for (int c = 0; c < cells.Count; c++)
            {
                if (taken[c]) continue;
                float d = cells[c].Length();
                if (d < bestDistance) { best = c; bestDistance = d; }
            }
            taken[best] = true;
            hexaNodes.Add(new HexaNode(cells[best]));
        }
    }

    /// <summary>The side of the smallest hexagon with at least <paramref name="count"/> cells (1, 7, 19, 37, … cells).</summary>
    public static int SideFor(int count)
    {
        int m = 1;
        while (3L * m * (m - 1) + 1 < count) m++;
        return m;
    }

    /// <summary>Gives each bean, in list order, the first free node at its own index or later.</summary>
    public void MoveToHexaPoints()
    {
        for (int i = 0; i < beans.Count; i++)
        {
            HexaNode? node = null;
            for (int k = i; k < hexaNodes.Count; k++)
                if (!hexaNodes[k].isFill) { node = hexaNodes[k]; break; }
            if (node == null) continue;
            var bean = beans[i];
            bean.formation = this;
            RemoveFill(bean);
            bean.target = node;
            node.isFill = true;
            node.bean = bean;
        }
    }

    /// <summary>Frees every node <paramref name="bean"/> owns.</summary>
    public void RemoveFill(FollowBean bean)
    {
        foreach (var node in hexaNodes)
        {
            if (node.bean != bean) continue;
            node.isFill = false;
            node.bean = null;
        }
    }

    /// <summary>The free node nearest to <paramref name="position"/> (relative to the leader); the last node when none is free.</summary>
    public HexaNode? ClosestHexaNode(Vector3 position)
    {
        HexaNode? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var node in hexaNodes)
        {
            if (node.isFill) continue;
            float d = Vector3.Distance(node.position, position);
            if (d < bestDistance) { best = node; bestDistance = d; }
        }
        return best ?? (hexaNodes.Count > 0 ? hexaNodes[^1] : null);
    }
}
