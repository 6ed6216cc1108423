using System.Runtime.InteropServices;

/// <summary>
/// A bridge of link objects (planks) hung between two anchors. At rest the links lie on the straight line between
/// the anchors; a swing runs the rope for <see cref="durationSimul"/> seconds from a sag or a V shape, the links
/// following the points and turning toward their neighbours, then they snap back straight. The anchors and links
/// share one parent, and every position here is local to it.
/// </summary>
public class RopeOfNodeLink : RopeBridge
{
    /// <summary>How long a swing lasts, in seconds.</summary>
    public float durationSimul = 2f;
    /// <summary>One link per point, in order from the start anchor.</summary>
    public GameObject?[] links = Array.Empty<GameObject?>();
    public GameObject? _startPoint;
    public GameObject? _endPoint;
    public bool enableSimulation = true;
    /// <summary>Game time at which the swing ends.</summary>
    private float _timerSimuta;
    private bool _usable;

    public override Vector3 StartPoint => _startPoint != null ? _startPoint.Transform.LocalPosition : Vector3.Zero;
    public override Vector3 EndPoint => _endPoint != null ? _endPoint.Transform.LocalPosition : Vector3.Zero;

    /// <summary>Whether the bridge is set up so that it can swing (checked at start).</summary>
    public bool usable => _usable;

    /// <summary>Game time at which the current swing ends.</summary>
    public float timerSimuta => _timerSimuta;

    public override string? SetupProblem()
    {
        if (_startPoint == null || _endPoint == null) return "an anchor is missing";
        var problem = base.SetupProblem();
        if (problem != null) return problem;
        if (links == null || links.Length < segmentLength)
            return $"it has {links?.Length ?? 0} links for {segmentLength} points; it needs one link per point";
        for (int i = 0; i < segmentLength; i++)
            if (links[i] == null) return $"link {i} is missing";
        return null;
    }

    protected override void Start()
    {
        var problem = SetupProblem();
        _usable = problem == null;
        if (!_usable)
        {
            Log.Warning($"RopeOfNodeLink '{Name}': {problem}; the bridge stays at rest and does not swing.");
            enableSimulation = false;
            return;
        }
        base.Start();
    }

    /// <summary>Swings from the sagging shape for <see cref="durationSimul"/> seconds.</summary>
    public void EnableSimulation()
    {
        if (!CanSwing()) return;
        enableSimulation = true;
        CreatePathRopeSegment();
        _timerSimuta = Now + durationSimul;
    }

    /// <summary>Swings from a V shape whose lowest point is <paramref name="inPosition"/> (local position).</summary>
    public void EnableSimulation(Vector3 inPosition)
    {
        if (!CanSwing()) return;
        enableSimulation = true;
        CreatePathRopeSegment(inPosition);
        _timerSimuta = Now + durationSimul;
    }

    /// <summary>Stops the swing and lays the links straight between the anchors at once.</summary>
    public void DisableSimulation()
    {
        enableSimulation = false;
        if (!_usable) return;
        int count = ropeSegments.Count;
        if (count == 0) return;
        var start = StartPoint;
        var end = EndPoint;
        for (int i = 1; i < count - 1; i++)
            links[i]!.Transform.LocalPosition = start + (end - start) * (distance > 0f ? ropeSegLen * i / distance : 0f);
        links[0]!.Transform.LocalPosition = start;
        links[count - 1]!.Transform.LocalPosition = end;
        TurnLinks(count);
    }

    /// <summary>
    /// Lays the points on two straight pieces, from the start anchor down to <paramref name="inPosition"/> and on to
    /// the end anchor, with the rest length taken from that longer way round, then runs one step.
    /// </summary>
    public void CreatePathRopeSegment(Vector3 inPosition)
    {
        ropeSegments.Clear();
        var start = StartPoint;
        var end = EndPoint;
        float d1 = Vector3.Distance(start, inPosition);
        float d2 = Vector3.Distance(end, inPosition);
        distance = d1 + d2;
        ropeSegLen = segmentLength > 0 ? distance / segmentLength : 0f;
        for (int i = 0; i < segmentLength; i++)
        {
            float s = ropeSegLen * i;
            var p = s <= d1
                ? Vector3.Lerp(start, inPosition, d1 > 0f ? s / d1 : 0f)
                : Vector3.Lerp(inPosition, end, d2 > 0f ? (s - d1) / d2 : 1f);
            ropeSegments.Add(new RopeSegment(p));
        }
        Simulate();
    }

    // A bridge that was sound at start may have been changed since (fewer links, anchors moved together).
    private bool CanSwing()
    {
        if (!_usable) return false;
        var problem = SetupProblem();
        if (problem == null) return true;
        Log.Warning($"RopeOfNodeLink '{Name}': {problem}; the bridge stays at rest and does not swing.");
        _usable = false;
        enableSimulation = false;
        return false;
    }

    protected override void FixedUpdate()
    {
        if (enableSimulation && _usable) Simulate();
    }

    protected override void Update()
    {
        if (!enableSimulation) return;
        if (Now >= _timerSimuta)
        {
            DisableSimulation();
            return;
        }
        var points = CollectionsMarshal.AsSpan(ropeSegments);
        int count = points.Length;
        if (count == 0) return;
        for (int i = 1; i < count - 1; i++) links[i]!.Transform.LocalPosition = points[i].posNow;
        links[0]!.Transform.LocalPosition = StartPoint;
        links[count - 1]!.Transform.LocalPosition = EndPoint;
        TurnLinks(count);
    }

    /// <summary>Each link but the first looks toward the one before it, with the bridge's up as up.</summary>
    private void TurnLinks(int count)
    {
        var up = Transform.Up;
        for (int k = count - 1; k >= 1; k--)
            links[k]!.Transform.LookAt(links[k - 1]!.Transform.Position, up);
    }

    private float Now => (float)GameObject.World.Time.Time;
}
