using System.Collections;

/// <summary>
/// The level's track: a chain of paths laid end to end. For every level it rebuilds each path, places it at
/// the end of the one before, puts the end platform with the best multiplier after the last one, and starts
/// the leader and a fresh crowd on the first path; it moves the leader on from path to path and wins the
/// level when the leader runs off the end of the last one.
/// </summary>
public class PathsVertexManager : Component
{
    public bool releadPathsOnCreate;
    public float pathWidht = 5f;
    public PathsVertexFollowed[] listPaths = Array.Empty<PathsVertexFollowed>();
    public Vector3 StartPoint;
    public Crowd? crowd;
    public Template? _generatorEndPlatform;
    private GameObject? _endPlatform;
    private int _playerPathIndex;
    private int _maxMultipleScore;
    private int _maxObstacle;
    private int _maxBonus;
    private float _startDistanceTravelled;
    private float _startDistanceTravelledCamera;
    // The rebuild under way, if any: a second Relead restarts it rather than running a second one beside it.
    private RoutineHandle? _rebuild;

    /// <summary>
    /// Raised at the start of <see cref="Relead"/>, before the chain is read: the scene may change
    /// <see cref="listPaths"/> for the new level here.
    /// </summary>
    public event Action? releading;

    public GameObject? endPlatform => _endPlatform;
    public StickmanLeader stickmanLeader => Crowd.stickmanLeader!;
    public PathFollower crowdPathFllower => stickmanLeader.pathFollower!;
    public PathsVertexFollowed playerPathsVertexFollowed => listPaths[_playerPathIndex];

    private Crowd Crowd => crowd ?? throw new InvalidOperationException($"{nameof(PathsVertexManager)} on '{Name}' has no crowd.");

    protected override void Awake()
    {
        var leader = crowd?.stickmanLeader;
        if (leader?.pathFollower != null) _startDistanceTravelled = leader.pathFollower.distanceTravelled;
        if (leader?.cameraPathFollower != null) _startDistanceTravelledCamera = leader.cameraPathFollower.distanceTravelled;
        if (releadPathsOnCreate) Relead();
    }

    /// <summary>
    /// Rebuilds the chain for a new level and restarts the leader and the crowd; completes two frames later. Called
    /// again while a rebuild runs, it stops that one and starts over, so one rebuild finishes: one crowd, one level start.
    /// </summary>
    public void Relead()
    {
        if (_rebuild is { IsDone: false })
        {
            StopRoutine(_rebuild);
            Log.Debug($"{nameof(PathsVertexManager)} on '{Name}': Relead during a rebuild; the rebuild starts over.");
        }
        releading?.Invoke();
        Crowd.GameObject.SetActive(false);
        _maxMultipleScore = _maxObstacle = _maxBonus = 0;
        foreach (var entry in listPaths)
            if (entry.pathVertex is PathNoise noise) noise.pathTargetLenght = entry.lenght;
        GatesStartInit();
        _rebuild = StartRoutine(Rebuild());
        var follower = crowdPathFllower;
        follower.endOfPath -= PlayerChangePath;
        follower.endOfPath += PlayerChangePath;
    }

    private IEnumerator Rebuild()
    {
        foreach (var entry in listPaths)
        {
            entry.pathVertex.createOnStart = false;
            entry.pathVertex.pathWidht = pathWidht;
        }
        yield return null;

        BuildChain();
        yield return null;

        GameManager.instant.StarLevel(_maxObstacle, _maxBonus);
        GatesEndInit(Crowd.firstSpawnCount);
        InstanteFinalPathObj();
        Crowd.GameObject.SetActive(true);
        _playerPathIndex = 0;
        var leader = stickmanLeader;
        leader.StartMove(false);
        leader.SetStartPath(listPaths[0].pathVertex, listPaths[0].speed, _startDistanceTravelled, _startDistanceTravelledCamera);
        Crowd.AllDeleteStickmans();
        Crowd.Init();
    }

    /// <summary>Builds every path in chain order, each placed at the end of the one before it.</summary>
    private void BuildChain()
    {
        float minYBounds = 0f;
        var first = listPaths[0].pathVertex;
        first.Transform.Position = StartPoint;
        first.PathCreated(ref minYBounds);
        for (int i = 1; i < listPaths.Length; i++)
        {
            var previous = listPaths[i - 1].pathVertex;
            var current = listPaths[i].pathVertex;
            if (current != previous && previous.path is { } before)
            {
                current.Transform.Position = before.PointAtTime(1f, EndOfPathInstruction.Stop);
                float heading = MathX.Heading(before.RotationAtTime(1f, EndOfPathInstruction.Stop)) - 90f;
                current.Transform.Rotation = MathX.Euler(0f, heading, 0f);
            }
            current.PathCreated(ref minYBounds);
        }
    }

    /// <summary>Places (and on first use creates) the end platform after the last path and labels it with the best multiplier.</summary>
    public void InstanteFinalPathObj()
    {
        var vp = listPaths[^1].pathVertex.path;
        if (vp == null) return;
        int k = vp.VertexCount - 1;
        var p = vp.WorldPoint(k);
        var d = vp.TurnDirection(vp.WorldTangent(k), Transform.Rotation);
        var u = vp.TurnDirection(vp.WorldNormal(k), Transform.Rotation);
        float h = MathX.Heading(MathX.LookRotation(d, u));
        if (_endPlatform == null || _endPlatform.IsDestroyed)
        {
            if (_generatorEndPlatform == null) return;
            _endPlatform = GameObject.World.Instantiate(_generatorEndPlatform);
        }
        var tr = _endPlatform.Transform;
        tr.SetParent(Transform, true);
        tr.Position = p;
        tr.Rotation = MathX.Euler(-90f, h, 0f);
        var label = _endPlatform.GetComponentInChildren<TextLabel3D>(true);
        if (label != null) label.Text = "x" + _maxMultipleScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Handler of the leader follower's end of path: on to the next path, or the level is won after the last.</summary>
    public void PlayerChangePath()
    {
        FollowLeaderIndex();
        int next = _playerPathIndex + 1;
        if (next < listPaths.Length)
        {
            stickmanLeader.PathChanged(listPaths[next].pathVertex, listPaths[next].speed);
            _playerPathIndex = next;
            return;
        }
        Crowd.SetIdleBool(true);
        stickmanLeader.StartMove(false);
        Crowd.GatherAroundLeader(_endPlatform?.Transform.Find("EndPlatform"));
        GameManager.instant.Win(_maxMultipleScore);
        _endPlatform?.Transform.Find("EndPlatform/Particles_Confettis")?.GameObject.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>
    /// A zone of the track (a jump) may have moved the leader's follower onto a later path of the chain: the
    /// chain then goes on from that path, rather than sending the leader back onto it.
    /// </summary>
    private void FollowLeaderIndex()
    {
        var on = crowd?.stickmanLeader?.pathFollower?.pathV;
        if (on == null || (uint)_playerPathIndex >= (uint)listPaths.Length || listPaths[_playerPathIndex].pathVertex == on) return;
        for (int i = _playerPathIndex + 1; i < listPaths.Length; i++)
        {
            if (listPaths[i].pathVertex != on) continue;
            _playerPathIndex = i;
            return;
        }
    }

    // The gate system: registrations start afresh for every level; once the level is built it values the
    // gates and finish targets and gives the best multiplier. A scene without one keeps a multiplier of 0.

    private static void GatesStartInit() => MultXManagerSystem.Manager?.StartInit();

    private void GatesEndInit(int startManCount)
    {
        var gates = MultXManagerSystem.Manager;
        if (gates == null) return;
        gates.startManCount = startManCount;
        gates.EndInit();
        _maxMultipleScore = gates.multipleScore;
    }
}
