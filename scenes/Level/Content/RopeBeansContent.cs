using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// From level <see cref="LevelTunables.RopeBeans.FromLevel"/> on, gives each level one rope bridge section and one bean
/// formation on its running paths, laid anew after every rebuild of the paths' content:
/// - the bridge section follows a wall group, one bridge on each walled face, each swinging when its wall breaks
///   (the wall's break callbacks) and resting straight otherwise;
/// - the formation sits in a free stretch of track, moves to the face the leader runs on until the leader is
///   close, and loses the beans the front of the crowd runs into; the others close up.
/// </summary>
public sealed class RopeBeansContent : Component
{
    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    public RandomObjectInPath[] Placements = Array.Empty<RandomObjectInPath>();
    /// <summary>The leader's speed on each placement's path (as authored: the level's ramp only slows it).</summary>
    public float[] Speeds = Array.Empty<float>();
    /// <summary>The level's jump sections, if any: the road after a landing is kept clear.</summary>
    public Jumps.JumpSections? Jumps;
    public RopeBeansLook Look = null!;

    private IReadOnlyList<GameObject>?[] _seen = Array.Empty<IReadOnlyList<GameObject>?>();
    private GameObject? _section;
    private GameObject? _formation;
    private readonly List<(float from, float to)> _free = new();
    private readonly List<float> _taken = new();
    private (float from, float to) _sectionSpan;

    /// <summary>The bridges of the current section (none before level <see cref="LevelTunables.RopeBeans.FromLevel"/>).</summary>
    public List<RopeOfNodeLink> Bridges { get; } = new();
    /// <summary>The current bean formation, if the level has one.</summary>
    public BeanGeneration? Formation { get; private set; }

    /// <summary>Adds the content to the level: call while building the scene, after the chain's placements.</summary>
    public static RopeBeansContent Build(PathsVertexFollowed[] chain)
    {
        var running = new List<RandomObjectInPath>();
        var speeds = new List<float>();
        foreach (var entry in chain)
        {
            if (entry.pathType == PathType.finalFlight || entry.pathVertex == null) continue;
            var placement = entry.pathVertex.GetComponentInChildren<RandomObjectInPath>(true);
            if (placement == null) continue;
            running.Add(placement);
            speeds.Add(entry.speed);
        }
        return new GameObject("RopesAndBeans").AddComponent<RopeBeansContent>(c =>
        {
            c.Placements = running.ToArray();
            c.Speeds = speeds.ToArray();
            c.Look = new RopeBeansLook();
        });
    }

    protected override void Start()
    {
        _seen = new IReadOnlyList<GameObject>?[Placements.Length];
        Jumps ??= GameObject.World.FindObjectOfType<Jumps.JumpSections>();
        var leader = GameObject.World.FindObjectOfType<StickmanLeader>();
        if (leader != null && leader.Transform.Find("BeanSweeper") == null) AddSweeper(leader);
    }

    /// <summary>The front of the crowd: a box just ahead of the leader that knocks out the beans it meets.</summary>
    public static BeanObstacle AddSweeper(StickmanLeader leader)
    {
        var go = new GameObject("BeanSweeper", leader.Transform);
        var size = LevelTunables.RopeBeans.SweeperSize;
        go.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, LevelTunables.RopeBeans.SweeperAhead);
        go.AddComponent<BoxCollider>(b => b.Size = size);
        return go.AddComponent<BeanObstacle>();
    }

    protected override void Update()
    {
        bool rebuilt = false;
        for (int i = 0; i < Placements.Length; i++)
        {
            var copies = Placements[i].copies;
            if (ReferenceEquals(copies, _seen[i])) continue;
            _seen[i] = copies;
            rebuilt = true;
        }
        if (rebuilt) Dress();
    }

    /// <summary>Takes away the last section and formation and, from the first level that has them, lays new ones.</summary>
    public void Dress()
    {
        var world = GameObject.World;
        if (_section != null && !_section.IsDestroyed) world.Destroy(_section);
        // At once: the next formation finds its leader by tag.
        if (_formation != null && !_formation.IsDestroyed) world.DestroyImmediate(_formation);
        _section = null;
        _formation = null;
        Formation = null;
        Bridges.Clear();
        int level = GameManager.instant != null ? GameManager.Level : 1;
        if (level < LevelTunables.RopeBeans.FromLevel) return;
        int bridgePath = LayBridgeSection();
        LayFormation(bridgePath);
    }

    // ------------------------------------------------------------------ the bridge section

    private int LayBridgeSection()
    {
        // The wall group with the most walls and room behind it; a random one among equals.
        int bestWalls = 0, picks = 0, pathIndex = -1;
        MultXSysytem? chosen = null;
        float chosenAt = 0f, chosenLength = 0f;
        for (int p = 0; p < Placements.Length; p++)
        {
            var vp = Placements[p].pathV?.path;
            if (vp == null) continue;
            CollectTaken(Placements[p], vp, forBridge: true);
            foreach (var copy in Placements[p].copies)
            {
                if (copy == null || copy.IsDestroyed) continue;
                var group = copy.GetComponent<WallObstacleX>();
                // A bridge stays where it is laid: not behind a wall that slides.
                if (group == null || group is WallObstacleEndTarget || copy.GetComponentInChildren<MovementTween>(true) != null) continue;
                int walls = copy.GetComponentsInChildren<WallObstacleObj>(true).Count;
                float at = vp.ClosestDistance(copy.Transform.Position);
                float next = NextTaken(at, vp.Length);
                float length = MathF.Min(LevelTunables.RopeBeans.BridgeMaxLength, next - at - LevelTunables.RopeBeans.BridgeGapBefore - LevelTunables.RopeBeans.BridgeClearAfter);
                if (length < LevelTunables.RopeBeans.BridgeMinLength || walls < bestWalls) continue;
                if (walls > bestWalls) { bestWalls = walls; picks = 0; }
                // Reservoir choice: each equal candidate is kept with an even chance.
                if (Rand.Range(0, ++picks) != 0) continue;
                chosen = group; chosenAt = at; chosenLength = length; pathIndex = p;
            }
        }
        if (chosen == null) return -1;
        var path = Placements[pathIndex].pathV!.path!;
        var section = new GameObject("BridgeSection", Transform);
        float from = chosenAt + LevelTunables.RopeBeans.BridgeGapBefore, to = from + chosenLength;
        var (startPoint, startFrame) = Frame(path, from);
        var (endPoint, endFrame) = Frame(path, to);
        section.Transform.Position = startPoint;
        section.Transform.Rotation = startFrame;
        foreach (var wall in chosen.GetComponentsInChildren<WallObstacleObj>(true))
        {
            var face = TubeFace.Of(TrackLookahead.SideOf(startFrame, wall.Transform));
            var (facePosition, faceRotation) = ContentTemplates.Face(face);
            var faceRoot = new GameObject("Face" + face.Index, section.Transform);
            faceRoot.Transform.LocalPosition = facePosition;
            faceRoot.Transform.LocalRotation = faceRotation;
            var lift = new Vector3(0f, LevelTunables.RopeBeans.PlankLift, 0f);
            // The end anchor sits on the same face where the track is at the bridge's end.
            var endWorld = endPoint + MathX.Rotate(endFrame, facePosition + MathX.Rotate(faceRotation, lift));
            var bridge = RopeBeansModels.Bridge(Look, faceRoot.Transform, lift, faceRoot.Transform.InverseTransformPoint(endWorld), name: "RopeBridge" + face.Index);
            wall.onDestroy.Add(() =>
            {
                if (bridge.IsDestroyed) return;
                bridge.EnableSimulation();
                Log.Debug(FormattableString.Invariant($"Rope bridge on the {face} swings at {Time.time:0.00} s"));
            });
            Bridges.Add(bridge);
        }
        _section = section;
        _sectionSpan = (from, to);
        Log.Debug(FormattableString.Invariant($"Rope bridge section on path {pathIndex} from {from:0.0} to {to:0.0}, {Bridges.Count} bridges"));
        return pathIndex;
    }

    private static (Vector3 point, Quaternion frame) Frame(VertexPath path, float distance)
    {
        float t = path.Length > 0f ? distance / path.Length : 0f;
        return (path.PointAtTime(t, EndOfPathInstruction.Stop), MathX.Mul(path.RotationAtTime(t, EndOfPathInstruction.Stop), QuarterRoll));
    }

    /// <summary>
    /// The distances along the path of the copies that stand on the track (those with a collider), in order. A
    /// bridge may pass under the floating gifts, so for a bridge only gates, walls and enemy groups count.
    /// </summary>
    private void CollectTaken(RandomObjectInPath placement, VertexPath vp, bool forBridge)
    {
        _taken.Clear();
        foreach (var copy in placement.copies)
        {
            if (copy == null || copy.IsDestroyed || copy.GetComponentInChildren<Collider>(true) == null) continue;
            if (forBridge && copy.GetComponentInChildren<MultXSysytem>(true) == null && copy.GetComponentInChildren<EnemyCrowd>(true) == null) continue;
            _taken.Add(vp.ClosestDistance(copy.Transform.Position));
        }
        _taken.Sort();
    }

    private float NextTaken(float after, float length)
    {
        foreach (float d in _taken)
            if (d > after + 0.01f) return d - LevelTunables.RopeBeans.CopyReach;
        return length;
    }

    // ------------------------------------------------------------------ the bean formation

    private void LayFormation(int bridgePath)
    {
        float need = LevelTunables.RopeBeans.FormationRoom;
        int chosenPath = -1, picks = 0;
        float chosenAt = 0f;
        bool preferOther = false;
        for (int p = 0; p < Placements.Length; p++)
        {
            var vp = Placements[p].pathV?.path;
            if (vp == null) continue;
            CollectTaken(Placements[p], vp, forBridge: false);
            FreeStretches(vp.Length, KeepOut(p), p == bridgePath);
            bool other = p != bridgePath;
            foreach (var (from, to) in _free)
            {
                if (to - from < need) continue;
                // Another path than the bridge's when there is one; a random stretch among the rest.
                if (other && !preferOther) { preferOther = true; picks = 0; }
                if (preferOther && !other) continue;
                if (Rand.Range(0, ++picks) != 0) continue;
                chosenPath = p;
                chosenAt = (from + to) * 0.5f;
            }
        }
        if (chosenPath < 0) return;
        var path = Placements[chosenPath].pathV!;
        var spot = new GameObject("BeanSpot", Transform);
        var (point, frame) = Frame(path.path!, chosenAt);
        spot.Transform.Position = point;
        spot.Transform.Rotation = frame;
        var face = new GameObject("Face", spot.Transform);
        Formation = RopeBeansModels.Formation(Look, face.Transform);
        Formation.GenerateButton();
        spot.AddComponent<BeanFormationFace>(f => { f.Face = face.Transform; f.Path = path; f.Distance = chosenAt; });
        _formation = spot;
        Log.Debug(FormattableString.Invariant($"Bean formation of {Formation.beans.Count} on path {chosenPath} at {chosenAt:0.0}"));
    }

    /// <summary>
    /// Road kept free at the start of placement <paramref name="p"/>'s path: on the first, room to be met running;
    /// on a path a flight lands on, <see cref="LevelTunables.Jumps.LandingClearSeconds"/> at its speed.
    /// </summary>
    private float KeepOut(int p)
    {
        float keep = p == 0 ? LevelTunables.RopeBeans.FormationStartKeepOut : 0f;
        if (Jumps != null && p < Speeds.Length && Jumps.LandsOn(Placements[p].pathV))
            keep = MathF.Max(keep, LevelTunables.Jumps.LandingClearLength(Speeds[p]));
        return keep;
    }

    /// <summary>The stretches of the path that nothing stands on (nor the bridge section, on its path).</summary>
    private void FreeStretches(float length, float keepOut, bool withSection)
    {
        _free.Clear();
        float from = keepOut;
        float reach = LevelTunables.RopeBeans.CopyReach;
        foreach (float d in _taken)
        {
            if (d - reach > from) _free.Add((from, d - reach));
            from = MathF.Max(from, d + reach);
        }
        if (length - reach > from) _free.Add((from, length - reach));
        if (!withSection) return;
        float sectionFrom = _sectionSpan.from - reach, sectionTo = _sectionSpan.to + reach;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var (a, b) = _free[i];
            if (b <= sectionFrom || a >= sectionTo) continue;
            _free.RemoveAt(i);
            if (sectionFrom > a) _free.Add((a, sectionFrom));
            if (b > sectionTo) _free.Add((sectionTo, b));
        }
    }
}

/// <summary>
/// Keeps a bean formation on the face the leader runs on, until the leader comes within
/// <see cref="LevelTunables.RopeBeans.FormationLockDistance"/> of it on its path; from then on it stays put.
/// </summary>
public sealed class BeanFormationFace : Component
{
    public Transform? Face;
    public Path? Path;
    public float Distance;
    public StickmanLeader? Leader;
    private int _face = -1;
    private bool _locked;

    /// <summary>The face the formation is on.</summary>
    public TubeFace OnFace => TubeFace.FromIndex(Math.Max(0, _face));
    public bool Locked => _locked;

    protected override void Start()
    {
        Leader ??= GameObject.World.FindObjectOfType<StickmanLeader>();
        Apply(TubeFace.Floor);
    }

    protected override void Update()
    {
        if (_locked || Leader == null || Face == null) return;
        var follower = Leader.pathFollower;
        if (follower != null && follower.pathV == Path && follower.distanceTravelled > Distance - LevelTunables.RopeBeans.FormationLockDistance)
        {
            _locked = true;
            Log.Debug(FormattableString.Invariant($"Bean formation stays on the {OnFace} from {Time.time:0.00} s"));
            return;
        }
        Apply(TubeFace.Of(Leader.arrow));
    }

    private void Apply(TubeFace side)
    {
        if (side.Index == _face || Face == null) return;
        _face = side.Index;
        var (position, rotation) = ContentTemplates.Face(side);
        Face.LocalPosition = position;
        Face.LocalRotation = rotation;
    }
}
