using System.Collections;

/// <summary>
/// The player's group of stickmen, kept in rows of <see cref="crowdWidth"/> places behind the leader.
/// Gates, walls and enemies add and remove stickmen through it; the level chain clears and respawns it
/// for every level.
/// </summary>
public class Crowd : Component
{
    /// <summary>A place in the formation.</summary>
    public struct Coordinates
    {
        public int row;
        public int column;
        public Coordinates(int row, int column) { this.row = row; this.column = column; }
    }

    public bool initOnStart;
    public StickmanLeader? stickmanLeader;
    public Template[] stickmanTemplates = Array.Empty<Template>();
    public Template? vfx;
    public int crowdWidth = 5;
    public float lateralDistancing = 0.5f;
    public float forwardDistancing = 0.5f;
    public float noise = 0.5f;
    public float smouth = 0.1f;
    public int firstSpawnCount = 5;
    public int rowRendersCount = 13;
    public List<Coordinates> emptyPlaces = new();
    public int stickmanCount;
    public float flipDistance = float.NegativeInfinity;
    public List<List<Stickman>> crowdRows = new();
    public List<Vector3> pathPoints = new();
    private Trail? _trailRenderer;
    private PathFollower? _pathFollower;
    public TextLabel3D? _txt_stickManCount;

    /// <summary>The leader follower's speed; setting it also sets the follower carrying the main camera.</summary>
    public float speed
    {
        get => _pathFollower?.speed ?? stickmanLeader?.pathFollower?.speed ?? 0f;
        set
        {
            var follower = _pathFollower ?? stickmanLeader?.pathFollower;
            if (follower != null) follower.speed = value;
            var cameraFollower = Camera.Main?.GameObject.GetComponentInParent<PathFollower>();
            if (cameraFollower != null) cameraFollower.speed = value;
        }
    }

    protected override void Start()
    {
        if (initOnStart) Init();
    }

    /// <summary>Sets the crowd up for a level: the leader on the floor, an empty trail, the first stickmen standing idle.</summary>
    public void Init()
    {
        flipDistance = float.NegativeInfinity;
        var leader = stickmanLeader;
        leader?.Turn(Arrow.Down, false);
        _pathFollower = leader?.pathFollower;
        _trailRenderer = leader?.trailRenderer;
        if (_trailRenderer != null)
        {
            _trailRenderer.Clear();
            _trailRenderer.MinVertexDistance = forwardDistancing * 0.25f;
        }
        SpawnStickmans(firstSpawnCount, true);
        if (leader != null) leader.smothMove = true;
    }

    /// <summary>Adds <paramref name="count"/> stickmen, one per frame, the first at once.</summary>
    public void SpawnStickmans(int count, bool idle) => StartRoutine(SpawnRoutine(count, idle));

    private IEnumerator SpawnRoutine(int count, bool idle)
    {
        for (int i = 0; i < count; i++)
        {
            AddStickman(idle);
            yield return null;
        }
        yield return null;
    }

    /// <summary>Adds one stickman now, in the first free place (or a new row).</summary>
    public void AddStickman(bool idle)
    {
        if (stickmanTemplates.Length == 0) return;
        Transform spawn = Transform;
        if (crowdRows.Count > 0 && crowdRows[^1].Count > 0) spawn = crowdRows[^1][0].Transform;
        else if (stickmanLeader != null) spawn = stickmanLeader.Transform;
        int look = GameManager.instant != null ? GameManager.instant.changeCharacter : 0;
        var template = stickmanTemplates[((look % stickmanTemplates.Length) + stickmanTemplates.Length) % stickmanTemplates.Length];
        var copy = GameObject.World.Instantiate(template, spawn.Position, spawn.Rotation, Transform);
        var stickman = copy.GetComponent<Stickman>() ?? copy.AddComponent<Stickman>();
        stickman.crowd = this;
        float lateral = Rand.Range(-lateralDistancing, lateralDistancing);
        float forward = Rand.Range(-forwardDistancing, forwardDistancing);
        stickman.offset = new Vector3(lateral, 0f, forward);
        stickman.animator?.SetBool("Idle", idle);

        if (emptyPlaces.Count == 0)
        {
            var row = new List<Stickman>(crowdWidth) { stickman };
            int rowIndex = crowdRows.Count;
            for (int c = 1; c < crowdWidth; c++) emptyPlaces.Add(new Coordinates(rowIndex, c));
            crowdRows.Add(row);
            stickman.row = rowIndex;
            stickman.column = 0;
        }
        else
        {
            var place = emptyPlaces[0];
            stickman.row = place.row;
            stickman.column = place.column;
            var row = crowdRows[place.row];
            if (place.column < row.Count) row.Insert(place.column, stickman);
            else row.Add(stickman);
            emptyPlaces.RemoveAt(0);
        }
        stickmanCount += 1;
        ShowCount();
    }

    /// <summary>Removes every stickman at once, without effects.</summary>
    public void AllDeleteStickmans()
    {
        foreach (var row in crowdRows)
            foreach (var s in row)
                GameObject.World.Destroy(s.GameObject);
        crowdRows.Clear();
        emptyPlaces.Clear();
        stickmanCount = 0;
        ShowCount();
    }

    /// <summary>Sets the "Idle" parameter of every stickman.</summary>
    public void SetIdleBool(bool active)
    {
        foreach (var row in crowdRows)
            foreach (var s in row)
                s.animator?.SetBool("Idle", active);
    }

    /// <summary>Every stickman turns over when it passes <see cref="flipDistance"/>.</summary>
    public void CrowdCanFlip()
    {
        foreach (var row in crowdRows)
            foreach (var s in row)
                s.canFlip = true;
    }

    private void ShowCount()
    {
        if (_txt_stickManCount != null) _txt_stickManCount.Text = stickmanCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
