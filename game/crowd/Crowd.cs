
/// <summary>
/// The player's group of stickmen, kept in rows of <see cref="crowdWidth"/> places behind the leader.
/// After each frame's updates it lays a chain of row points back along the leader's trail, gives every
/// stickman of the first <see cref="rowRendersCount"/> rows a target beside its row point and tilts it so
/// that its head points to the track's centre line. Gates, walls and enemies add and remove stickmen
/// through it; the level chain clears and respawns it for every level.
/// </summary>
public class Crowd : Component
{
    /// <summary>A place in the formation.</summary>
    public record struct Coordinates(int row, int column);

    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    public bool initOnStart;
    public StickmanLeader? stickmanLeader;
    /// <summary>What shows the run on the screen, while it is enabled; the crowd and what it meets report to it.</summary>
    public ICrowdFeedback? feedback;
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
    public List<Vector3> pathPoints = new(64);
    private Trail? _trailRenderer;
    private PathFollower? _pathFollower;
    public TextLabel3D? _txt_stickManCount;
    /// <summary>
    /// Stickmen made ahead, when the crowd starts, for it to take without building any while it grows; removed
    /// stickmen go back to the pool too (parked: inactive under the crowd) and are taken again first.
    /// </summary>
    public int pooledStickmen;
    /// <summary>Effects made ahead for the stickmen the crowd loses; more are made when they are all in use.</summary>
    public int pooledEffects = 8;
    /// <summary>Seconds an effect shows before it goes back to the pool.</summary>
    public float effectSeconds = 2f;

    // Parked stickmen by template, and the effects: parked ones, and showing ones with the time they end.
    private Stack<Stickman>[] _parked = Array.Empty<Stack<Stickman>>();
    private readonly Stack<(GameObject Effect, ParticleEffect[] Particles)> _parkedEffects = new();
    // Emptied rows, kept for new rows.
    private readonly Stack<List<Stickman>> _spareRows = new();
    private readonly List<(GameObject Effect, ParticleEffect[] Particles, float Until)> _showingEffects = new();
    /// <summary>Draw every placed stickman inside the tube, on the face its row is on (its place stays as given).</summary>
    public bool drawInsideTube;
    /// <summary>Seconds the crowd takes to close in round the leader once the level is won at the end of the chain.</summary>
    public float gatherSeconds = 0.9f;
    /// <summary>Room each stickman takes in the gathering: about shoulder to shoulder, as across a row.</summary>
    public float gatherSpacing = 0.5f;
    /// <summary>Places nearest the leader left empty in the gathering, so the leader stands clear in its middle.</summary>
    public int gatherLeaderRoom = 4;
    private bool _gathering;
    private float _gatherStart;
    private Vector3 _gatherCentre, _gatherRight, _gatherForward;
    private Quaternion _gatherRotation = Quaternion.Identity;
    /// <summary>Whether the crowd is gathered (or gathering) round the leader for the win.</summary>
    public bool gathering => _gathering;
    /// <summary>How far a drawn stickman keeps from the edges of its face.</summary>
    public float drawnSideMargin = 0.35f;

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
        FillPools();
        if (initOnStart) Init();
    }

    /// <summary>Makes the pooled stickmen (of the current look) and effects that are not made yet.</summary>
    public void FillPools()
    {
        NumberText.Prepare(pooledStickmen);
        if (stickmanTemplates.Length > 0)
        {
            int look = Look();
            var pool = Parked(look);
            int have = stickmanCount + pool.Count;
            for (int i = have; i < pooledStickmen; i++) Park(Build(look, Transform.Position, Transform.Rotation), look);
        }
        // Rows and free places for a crowd as large as the pool, so that growing to it allocates nothing.
        if (crowdWidth > 0)
        {
            int rows = (pooledStickmen + crowdWidth - 1) / crowdWidth;
            for (int i = crowdRows.Count + _spareRows.Count; i < rows; i++) _spareRows.Push(new List<Stickman>(crowdWidth));
            crowdRows.EnsureCapacity(rows);
            emptyPlaces.EnsureCapacity(pooledStickmen + crowdWidth);
        }
        if (vfx != null)
        {
            for (int i = _parkedEffects.Count + _showingEffects.Count; i < pooledEffects; i++) ParkEffect(NewEffect(Transform.Position, Transform.Rotation));
            _showingEffects.EnsureCapacity(pooledEffects);
        }
    }

    /// <summary>Stickmen waiting in the pool, over every look.</summary>
    public int parkedStickmen
    {
        get { int n = 0; foreach (var p in _parked) n += p.Count; return n; }
    }

    private int Look()
    {
        var manager = GameManager.instant;
        int look = manager != null && !manager.IsDestroyed ? manager.changeCharacter : 0;
        int n = stickmanTemplates.Length;
        return ((look % n) + n) % n;
    }

    private Stack<Stickman> Parked(int look)
    {
        if (_parked.Length != stickmanTemplates.Length)
        {
            var grown = new Stack<Stickman>[stickmanTemplates.Length];
            for (int i = 0; i < grown.Length; i++) grown[i] = i < _parked.Length ? _parked[i] : new Stack<Stickman>();
            _parked = grown;
        }
        return _parked[look];
    }

    private Stickman Build(int look, Vector3 position, Quaternion rotation)
    {
        var copy = GameObject.World.Instantiate(stickmanTemplates[look], position, rotation, Transform);
        var stickman = copy.GetComponent<Stickman>() ?? copy.AddComponent<Stickman>();
        stickman.look = look;
        stickman.FindParts();
        return stickman;
    }

    /// <summary>A stickman of the look at the pose: a parked one when there is one, else a new one.</summary>
    private Stickman Take(int look, Vector3 position, Quaternion rotation)
    {
        var pool = Parked(look);
        while (pool.Count > 0)
        {
            var s = pool.Pop();
            if (s.IsDestroyed) continue;
            var tr = s.Transform;
            if (tr.Parent != Transform) tr.SetParent(Transform, false);
            tr.Position = position;
            tr.Rotation = rotation;
            s.Recycle();
            s.GameObject.SetActive(true);
            return s;
        }
        return Build(look, position, rotation);
    }

    private void Park(Stickman s, int look)
    {
        s.GameObject.SetActive(false);
        s.crowd = null;
        Parked(look).Push(s);
    }

    private (GameObject, ParticleEffect[]) NewEffect(Vector3 position, Quaternion rotation)
    {
        var effect = GameObject.World.Instantiate(vfx!, position, rotation);
        return (effect, effect.GetComponentsInChildren<ParticleEffect>(true).ToArray());
    }

    private void ParkEffect((GameObject Effect, ParticleEffect[] Particles) e)
    {
        e.Effect.SetActive(false);
        _parkedEffects.Push(e);
    }

    /// <summary>Shows the effect of a lost stickman at the pose, from the pool.</summary>
    private void ShowEffect(Vector3 position, Quaternion rotation)
    {
        (GameObject Effect, ParticleEffect[] Particles) shown;
        bool found = false;
        do found = _parkedEffects.TryPop(out shown) && !shown.Effect.IsDestroyed;
        while (!found && _parkedEffects.Count > 0);
        if (!found) shown = NewEffect(position, rotation);
        else
        {
            shown.Effect.Transform.Position = position;
            shown.Effect.Transform.Rotation = rotation;
            shown.Effect.SetActive(true);
            foreach (var fx in shown.Particles) fx.Play();
        }
        _showingEffects.Add((shown.Effect, shown.Particles, Time.time + effectSeconds));
    }

    private void ReturnEffects()
    {
        if (_showingEffects.Count == 0) return;
        float now = Time.time;
        int w = 0;
        for (int i = 0; i < _showingEffects.Count; i++)
        {
            var (effect, particles, until) = _showingEffects[i];
            if (effect.IsDestroyed) continue;
            if (now >= until) { ParkEffect((effect, particles)); continue; }
            _showingEffects[w++] = _showingEffects[i];
        }
        _showingEffects.RemoveRange(w, _showingEffects.Count - w);
    }

    /// <summary>Sets the crowd up for a level: the leader on the floor, an empty trail, the first stickmen standing idle.</summary>
    public void Init()
    {
        _gathering = false;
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
        FollowLook();
        SpawnStickmans(firstSpawnCount, true);
        if (leader != null) leader.smothMove = true;
    }

    /// <summary>
    /// A new level may dress the crowd in another look: the parked figures of the other looks go and the pool is
    /// filled with the current one, so that the level's growth takes parked figures instead of building them.
    /// </summary>
    private void FollowLook()
    {
        if (stickmanTemplates.Length == 0) return;
        int look = Look();
        Parked(look);
        for (int l = 0; l < _parked.Length; l++)
        {
            if (l == look) continue;
            while (_parked[l].Count > 0)
            {
                var s = _parked[l].Pop();
                if (!s.IsDestroyed) GameObject.World.Destroy(s.GameObject);
            }
        }
        FillPools();
    }

    /// <summary>Adds <paramref name="count"/> stickmen, one per frame, the first at once.</summary>
    public void SpawnStickmans(int count, bool idle)
    {
        if (count <= 0 || !GameObject.ActiveInHierarchy) return;
        AddStickman(idle);
        if (count > 1) _spawns.Add(new Spawn { Left = count - 1, Idle = idle, Frame = Time.frameCount });
    }

    /// <summary>
    /// One stickman more from each spawn under way begun on an earlier frame. The spawns are records walked by the
    /// crowd's one spawn routine, so a gate that adds stickmen allocates nothing.
    /// </summary>
    private void ContinueSpawns()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < _spawns.Count; i++)
        {
            var sp = _spawns[i];
            if (sp.Frame >= frame) continue;
            AddStickman(sp.Idle);
            if (--sp.Left == 0) _spawns.RemoveAt(i--);
            else _spawns[i] = sp;
        }
    }

    /// <summary>Stickmen still to come, over every spawn under way.</summary>
    public int pendingSpawns
    {
        get { int n = 0; foreach (var sp in _spawns) n += sp.Left; return n; }
    }

    private struct Spawn { public int Left, Frame; public bool Idle; }
    private readonly List<Spawn> _spawns = new(8);

    // Spawns go on in one routine that lives as long as the crowd is enabled: routines resume after the frame's
    // updates and before its late updates, so a stickman added then is placed and kept inside the tube by the
    // late updates of the same frame, and a gate that adds stickmen starts nothing new.
    private RoutineHandle? _spawnRoutine;

    protected override void OnEnable()
    {
        if (_spawnRoutine == null || _spawnRoutine.IsDone) _spawnRoutine = StartRoutine(SpawnSteps());
    }

    private System.Collections.IEnumerator SpawnSteps()
    {
        while (true)
        {
            ContinueSpawns();
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        _spawns.Clear(); // spawns end with the crowd, as routines would
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
    }

    /// <summary>Adds one stickman now, in the first free place (or a new row).</summary>
    public void AddStickman(bool idle)
    {
        if (stickmanTemplates.Length == 0) return;
        Transform spawn = Transform;
        if (crowdRows.Count > 0 && crowdRows[^1].Count > 0) spawn = crowdRows[^1][0].Transform;
        else if (stickmanLeader != null) spawn = stickmanLeader.Transform;
        var stickman = Take(Look(), spawn.Position, spawn.Rotation);
        stickman.crowd = this;
        float lateral = Rand.Range(-lateralDistancing, lateralDistancing);
        float forward = Rand.Range(-forwardDistancing, forwardDistancing);
        stickman.offset = new Vector3(lateral, 0f, forward);
        stickman.animator?.SetBool("Idle", idle);

        if (emptyPlaces.Count == 0)
        {
            var row = _spareRows.Count > 0 ? _spareRows.Pop() : new List<Stickman>(crowdWidth);
            row.Add(stickman);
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
        feedback?.StickmanAdded(stickman);
    }

    /// <summary>Removes one stickman from the front; nothing when the front row is missing or empty.</summary>
    public void RemoveOneStickman()
    {
        if (crowdRows.Count > 0 && crowdRows[0].Count > 0) DeleteStickmans(1);
    }

    /// <summary>Removes up to <paramref name="count"/> stickmen from the front, then drops empty front rows.</summary>
    public void DeleteStickmans(int count)
    {
        for (int r = 0; r < crowdRows.Count && count >= 1; r++)
        {
            var row = crowdRows[r];
            while (count >= 1 && row.Count > 0)
            {
                RemoveStickman(row[0]);
                count -= 1;
            }
        }
        while (crowdRows.Count > 0 && crowdRows[0].Count == 0) DropFrontRow();
    }

    /// <summary>Removes the given stickman: frees its place, parks it in the pool and shows the effect where it stood.</summary>
    public void RemoveStickman(Stickman deadman)
    {
        if (deadman == null || deadman.row < 0 || deadman.row >= crowdRows.Count) return;
        // A stickman that is not (or no longer) in its row is left alone, so the count stays true.
        if (!crowdRows[deadman.row].Remove(deadman)) return;
        stickmanCount -= 1;
        emptyPlaces.Add(new Coordinates(deadman.row, deadman.column));
        var tr = deadman.Transform;
        var position = tr.Position;
        var rotation = MathX.Mul(MathX.AngleAxis(-90f, tr.Right), tr.Rotation);
        Park(deadman, deadman.look);
        ShowCount();
        if (vfx != null) ShowEffect(position, rotation);
    }

    /// <summary>Drops the (empty) front row: every row and free place moves one row forward.</summary>
    private void DropFrontRow()
    {
        var dropped = crowdRows[0];
        crowdRows.RemoveAt(0);
        dropped.Clear();
        _spareRows.Push(dropped);
        foreach (var row in crowdRows)
            foreach (var s in row)
                s.row -= 1;
        int w = 0;
        for (int i = 0; i < emptyPlaces.Count; i++)
        {
            var place = emptyPlaces[i];
            place.row -= 1;
            if (place.row < 0) continue;
            emptyPlaces[w++] = place;
        }
        emptyPlaces.RemoveRange(w, emptyPlaces.Count - w);
    }

    /// <summary>Removes every stickman at once, without effects (they go back to the pool).</summary>
    public void AllDeleteStickmans()
    {
        foreach (var row in crowdRows)
        {
            foreach (var s in row)
                Park(s, s.look);
            row.Clear();
            _spareRows.Push(row);
        }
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

    protected override void LateUpdate()
    {
        ReturnEffects();
        var leader = stickmanLeader;
        if (leader == null) return;
        LayRowPoints(leader.Transform.Position);
        PlaceStickmen(leader);
    }

    /// <summary>
    /// Lays this frame's row points back along the leader's trail at spacing <see cref="forwardDistancing"/>:
    /// from the leader to the newest trail vertex, then from vertex to vertex toward the oldest, until there
    /// are more points than rows to place.
    /// </summary>
    private void LayRowPoints(Vector3 leaderPosition)
    {
        pathPoints.Clear();
        var trail = _trailRenderer;
        if (trail == null) return;
        int needed = Math.Min(stickmanCount, rowRendersCount);
        float spacing = forwardDistancing;
        float carry = 0f, acc = 0f;
        var a = leaderPosition;
        for (int i = trail.PositionCount - 1; i >= 0; i--)
        {
            var b = trail.GetPosition(i);
            var ab = b - a;
            float length = ab.Length();
            var from = a;
            if (length > carry)
            {
                var dir = ab / length;
                var last = a + dir * carry;
                pathPoints.Add(last);
                if (spacing > 0f)
                {
                    // Each further point one spacing on from the one before, while B is more than a spacing away.
                    for (float along = carry + spacing; Vector3.Distance(last, b) > spacing; along += spacing)
                    {
                        last = a + dir * along;
                        pathPoints.Add(last);
                    }
                }
                from = last;
                acc = 0f;
            }
            if (pathPoints.Count > needed) return;
            acc += Vector3.Distance(from, b);
            carry = spacing - acc;
            a = b;
        }
    }

    /// <summary>
    /// The win at the end of the chain: the stickmen leave their rows and close in round the stopped leader, in a
    /// disc on the ground it stands on (the end platform), over <see cref="gatherSeconds"/>. Only where they are
    /// drawn changes; the count and every rule stay as they are. A new level (<see cref="Init"/>) lines them up again.
    /// </summary>
    public void GatherAroundLeader(Transform? ground = null)
    {
        var leader = stickmanLeader;
        if (leader == null) return;
        var tr = leader.Transform;
        if (ground != null)
        {
            // On the ground past the tube's end (the end platform): the leader steps down onto it from whatever
            // face it ran on, and walks in, far enough that the whole gathering stands on it.
            leader.Turn(Arrow.Down, true);
            _gatherRight = ground.Right;
            _gatherForward = ground.Forward;
            _gatherRotation = ground.Rotation;
            var edge = GatherPlace(Math.Min(crowdRows.Count, rowRendersCount) * crowdWidth).Length();
            _gatherCentre = ground.Position + _gatherForward * (edge + gatherSpacing);
            var parent = tr.Parent;
            leader.target = parent != null ? parent.InverseTransformPoint(_gatherCentre) : _gatherCentre;
        }
        else
        {
            _gatherCentre = tr.Position;
            _gatherRight = tr.Right;
            _gatherForward = tr.Forward;
            _gatherRotation = tr.Rotation;
        }
        _gatherStart = Time.time;
        _gathering = true;
        foreach (var row in crowdRows)
            foreach (var s in row) { s.gatherFrom = s.Transform.Position; s.gatherFromRotation = s.Transform.Rotation; }
    }

    /// <summary>
    /// Place <paramref name="k"/> of the gathering, seen from its middle: a sunflower's spiral (each place a golden
    /// angle round from the last, the radius growing with the square root), which packs a disc evenly at any count.
    /// </summary>
    public Vector2 GatherPlace(int k)
    {
        int n = k + gatherLeaderRoom;
        // An even disc of places each taking gatherSpacing across: the area per place is that spacing squared.
        float radius = gatherSpacing * MathF.Sqrt(n / MathF.PI);
        float angle = n * 2.39996323f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private void PlaceGathered()
    {
        float t = gatherSeconds > 0f ? MathX.Clamp01((Time.time - _gatherStart) / gatherSeconds) : 1f;
        float e = t * t * (3f - 2f * t);
        int rows = Math.Min(crowdRows.Count, rowRendersCount), k = 0;
        for (int r = 0; r < rows; r++)
        {
            var row = crowdRows[r];
            for (int i = 0; i < row.Count; i++)
            {
                var s = row[i];
                var place = GatherPlace(k++);
                var spot = _gatherCentre + _gatherRight * place.X + _gatherForward * place.Y;
                s.Transform.Rotation = Quaternion.Slerp(s.gatherFromRotation, _gatherRotation, e);
                s.Place(Vector3.Lerp(s.gatherFrom, spot, e));
            }
        }
    }

    private void PlaceStickmen(StickmanLeader leader)
    {
        if (_gathering) { PlaceGathered(); return; }
        int rows = Math.Min(crowdRows.Count, rowRendersCount);
        int m = Math.Min(rows, pathPoints.Count);
        var vp = _pathFollower?.pathV?.path;
        var instruction = _pathFollower?.endOfPathInstruction ?? EndOfPathInstruction.Stop;
        int half = crowdWidth / 2;
        var leaderTransform = leader.Transform;
        var leaderPosition = leaderTransform.Position;
        var leaderForward = leaderTransform.Forward;
        for (int r = 0; r < rows; r++)
        {
            var row = crowdRows[r];
            for (int i = 0; i < row.Count; i++)
            {
                var s = row[i];
                var tr = s.Transform;
                if (vp != null) Tilt(s, tr, vp, instruction, half);
                var rotation = tr.Rotation;
                var right = MathX.Rotate(rotation, MathX.Right);
                var forward = MathX.Rotate(rotation, MathX.Forward);
                var basePoint = r < m ? pathPoints[r] : leaderPosition - leaderForward * (forwardDistancing * r);
                var jitter = (forward * s.offset.Z + right * s.offset.X) * noise;
                s.rowPoint = basePoint;
                s.Place(basePoint + right * ((s.column - half) * lateralDistancing) + jitter);
            }
        }
    }

    /// <summary>
    /// Turns a stickman as the path turns at its closest point (rolled a quarter turn, as the followers stand),
    /// then rolls it about its forward axis so that its up points to the track's centre line, corrected for
    /// its column.
    /// </summary>
    private void Tilt(Stickman s, Transform tr, VertexPath vp, EndOfPathInstruction instruction, int half)
    {
        var position = tr.Position;
        float t = vp.ClosestTime(position);
        var rotation = MathX.Mul(vp.RotationAtTime(t, instruction), QuarterRoll);
        var centre = vp.PointAtTime(t, instruction) + CentreLineOffset(rotation);
        s.SetTrackFrame(vp, t, instruction, rotation, centre);
        var oldRight = tr.Right;
        var v = centre - position + oldRight * ((s.column - half) * lateralDistancing);
        float lengthSq = v.LengthSquared();
        if (lengthSq > 1e-12f)
        {
            var up = MathX.Rotate(rotation, MathX.Up);
            var newRight = MathX.Rotate(rotation, MathX.Right);
            var dir = v / MathF.Sqrt(lengthSq);
            float a = MathX.Angle(up, dir);
            float sign = Vector3.Dot(dir, newRight) > 0f ? -1f : 1f;
            rotation = MathX.Mul(rotation, MathX.AngleAxis(a * sign, MathX.Forward));
        }
        tr.Rotation = rotation;
    }

    /// <summary>
    /// The track's centre line runs where the leader's follower carries its rig: the path point shifted by the
    /// follower's side and up offsets in the follower's own frame.
    /// </summary>
    private Vector3 CentreLineOffset(Quaternion followerRotation)
    {
        var f = _pathFollower;
        if (f == null || (f.xSet == 0f && f.ySet == 0f)) return Vector3.Zero;
        return MathX.Rotate(followerRotation, MathX.Right) * f.xSet + MathX.Rotate(followerRotation, MathX.Up) * f.ySet;
    }

    private void ShowCount()
    {
        if (_txt_stickManCount != null) _txt_stickManCount.Text = NumberText.Of(stickmanCount);
    }
}
