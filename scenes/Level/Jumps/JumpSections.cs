using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>
/// The level's jump sections. Before every rebuild it picks the chain for the level, with as many flight paths as
/// the level has jumps; once a flight is built it lays a fresh "Jump" zone just before it (a zone switches only
/// once); when the zone (or the chain) has moved the leader onto a flight, the camera's follower is handed on to
/// it as well and the camera blends to the jump view with the flying particles fading in; when the leader
/// reaches the next path the camera blends back to the main view with the particles fading out, and the jump
/// counts as passed. It also starts each level's camera: the rig half way, then on to the main view.
/// </summary>
public sealed class JumpSections : Component
{
    public PathsVertexManager? Chain;
    public StickmanLeader? Leader;
    public CameraTransaction? CameraTransaction;
    /// <summary>The chain without jump sections.</summary>
    public PathsVertexFollowed[] BaseChain = Array.Empty<PathsVertexFollowed>();
    /// <summary>The places jumps take, the first one used first.</summary>
    public JumpSlot[] Slots = Array.Empty<JumpSlot>();
    /// <summary>The trigger zone copied before each flight: an object with a box trigger and a <see cref="ZoneSwitchPath"/>.</summary>
    public Template? ZoneTemplate;

    private PathsVertexFollowed[][] _chains = Array.Empty<PathsVertexFollowed[]>();
    private GameObject?[] _zones = Array.Empty<GameObject?>();
    private Action[] _onBuilt = Array.Empty<Action>();
    private Path? _lastPath;
    private bool _startCamera;

    /// <summary>Jump sections in this level's chain.</summary>
    public int JumpsPlanned { get; private set; }
    /// <summary>Jump sections of this level the crowd has landed from.</summary>
    public int JumpsPassed { get; private set; }
    /// <summary>The flight the leader is on, if any.</summary>
    public JumpSlot? Flight { get; private set; }

    protected override void Awake()
    {
        // Before the game manager's first rebuild, which it asks for at its start.
        _chains = new PathsVertexFollowed[Slots.Length + 1][];
        for (int n = 0; n <= Slots.Length; n++) _chains[n] = ChainWith(n);
        _zones = new GameObject?[Slots.Length];
        _onBuilt = new Action[Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            int slot = i;
            _onBuilt[i] = () => OnFlightBuilt(slot);
            Slots[i].Flight.pathUpdated -= _onBuilt[i];
            Slots[i].Flight.pathUpdated += _onBuilt[i];
        }
        if (Chain != null)
        {
            Chain.releading -= OnReleading;
            Chain.releading += OnReleading;
        }
    }

    protected override void OnDestroy()
    {
        if (Chain != null) Chain.releading -= OnReleading;
        for (int i = 0; i < Slots.Length && i < _onBuilt.Length; i++) Slots[i].Flight.pathUpdated -= _onBuilt[i];
    }

    /// <summary>The chain with the first <paramref name="jumps"/> slots' flights in place.</summary>
    public PathsVertexFollowed[] ChainWith(int jumps)
    {
        jumps = Math.Clamp(jumps, 0, Slots.Length);
        var list = new List<PathsVertexFollowed>(BaseChain.Length + jumps);
        for (int i = 0; i < BaseChain.Length; i++)
        {
            list.Add(BaseChain[i]);
            for (int s = 0; s < jumps; s++)
            {
                if (Slots[s].After != i) continue;
                list.Add(new PathsVertexFollowed(Slots[s].Flight, PathType.flight, LevelTunables.Jumps.FlightLength, Slots[s].Speed));
            }
        }
        return list.ToArray();
    }

    private void OnReleading()
    {
        if (Chain == null) return;
        JumpsPlanned = Math.Clamp(LevelTunables.Jumps.JumpsOfLevel(GameManager.Level), 0, Slots.Length);
        Chain.listPaths = _chains[JumpsPlanned];
        for (int i = 0; i < _zones.Length; i++)
        {
            if (_zones[i] != null && !_zones[i]!.IsDestroyed) GameObject.World.Destroy(_zones[i]!);
            _zones[i] = null;
        }
        JumpsPassed = 0;
        Flight = null;
        _lastPath = null;
        _startCamera = true;
    }

    /// <summary>A flight was (re)built in place: a fresh zone at the end of the path before it.</summary>
    private void OnFlightBuilt(int slot)
    {
        if (slot >= JumpsPlanned || ZoneTemplate == null) return;
        var vp = Slots[slot].Flight.path;
        var follower = Leader?.pathFollower;
        if (vp == null || follower == null) return;
        if (_zones[slot] != null && !_zones[slot]!.IsDestroyed) GameObject.World.Destroy(_zones[slot]!);

        // The zone stands across the tube's section, its far face just before the flight's first point, in
        // the frame a follower has there.
        var rotation = MathX.Mul(vp.RotationAtTime(0f, EndOfPathInstruction.Stop), MathX.AngleAxis(90f, MathX.Forward));
        var start = vp.PointAtTime(0f, EndOfPathInstruction.Stop);
        var back = MathX.Rotate(rotation, MathX.Forward) * (LevelTunables.Jumps.ZoneLead + LevelTunables.Jumps.ZoneDepth * 0.5f);
        var up = MathX.Rotate(rotation, MathX.Up) * follower.ySet;
        var zone = GameObject.World.Instantiate(ZoneTemplate, start - back + up, rotation, Transform);
        zone.Name = "JumpZone" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var box = zone.GetComponent<BoxCollider>();
        if (box != null)
        {
            float across = 2f * Chain!.pathWidht + 2f * LevelTunables.Jumps.ZoneMargin;
            box.Size = new Vector3(across, across, LevelTunables.Jumps.ZoneDepth);
        }
        var switcher = zone.GetComponent<ZoneSwitchPath>();
        if (switcher != null)
        {
            switcher.path = Slots[slot].Flight;
            switcher.ySet = follower.ySet;
            switcher.xSet = follower.xSet;
            switcher.speed = Slots[slot].Speed;
        }
        _zones[slot] = zone;
    }

    protected override void LateUpdate()
    {
        var l = Leader;
        var follower = l?.pathFollower;
        if (l == null || follower == null) return;

        if (_startCamera && follower.isStarted && l.crowd != null && l.crowd.GameObject.ActiveInHierarchy)
        {
            _startCamera = false;
            CameraTransaction?.InitAtP(l.Transform.Position);
            CameraTransaction?.ActiveCameraMain();
        }

        var on = follower.pathV;
        if (on == _lastPath) return;
        _lastPath = on;
        var slot = SlotOf(on);
        if (slot != null && Flight == null) TakeOff(l, slot);
        else if (slot == null && Flight != null) Land();
    }

    /// <summary>Whether one of this level's flights lands on <paramref name="path"/> (the path after the flight's slot).</summary>
    public bool LandsOn(Path? path)
    {
        if (path == null) return false;
        for (int i = 0; i < JumpsPlanned; i++)
        {
            int next = Slots[i].After + 1;
            if ((uint)next < (uint)BaseChain.Length && BaseChain[next].pathVertex == path) return true;
        }
        return false;
    }

    private JumpSlot? SlotOf(Path? path)
    {
        if (path == null) return null;
        for (int i = 0; i < JumpsPlanned; i++) if (Slots[i].Flight == path) return Slots[i];
        return null;
    }

    private void TakeOff(StickmanLeader l, JumpSlot slot)
    {
        Flight = slot;
        // The zone moved the leader's follower only: the camera's follower goes on to the flight at the end of
        // its own path, as it does at every change of path, and both take the flight's speed.
        var camera = l.cameraPathFollower;
        if (camera != null && camera.pathV != slot.Flight)
        {
            if (camera.timer >= 1f) l.ChangeCameraPath();
            else
            {
                camera.endOfPath -= l.changeCameraPathHandler;
                camera.endOfPath += l.changeCameraPathHandler;
            }
        }
        l.PathSpeed(slot.Speed);
        CameraTransaction?.ActiveCameraJumpPath();
    }

    private void Land()
    {
        Flight = null;
        JumpsPassed++;
        CameraTransaction?.ActiveCameraMain();
    }
}
