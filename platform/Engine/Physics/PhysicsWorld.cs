using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// Contact and trigger events between colliders, body motion (velocity and gravity), and casts.
/// Pairs are found with a sort-and-sweep broad phase along x, then tested shape against shape.
/// There is no collision response: bodies move by their velocity and report what they touch.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    // The tables are made large enough for a level with a crowd of a few hundred, so that a crowd growing in play
    // (pooled stickmen switched on, touching each other and the leader) does not make them grow; when a step
    // finds more pairs than ever before they grow to twice the new peak at once, so they grow rarely.
    internal const int InitialColliders = 1024, InitialPairs = 512, InitialEvents = 256;
    private readonly List<Collider> _colliders = new(InitialColliders);
    private readonly List<Rigidbody> _bodies = new(InitialColliders);
    private HashSet<long> _pairs = new(InitialPairs);
    private HashSet<long> _nextPairs = new(InitialPairs);
    private readonly Dictionary<long, (Collider A, Collider B)> _pairColliders = new(InitialPairs);
    private int _pairCapacity = InitialPairs;
    private readonly List<long> _exits = new(InitialEvents);
    private readonly List<(Collider A, Collider B, bool Trigger)> _enters = new(InitialEvents);
    private readonly List<Component> _dispatch = new(64);
    private readonly List<long> _forget = new(64);
    // Colliders switched on or off while a step delivers its events; the set changes once the step is over.
    private readonly List<(Collider Collider, bool Add)> _journal = new(InitialEvents);
    private bool _delivering;
    private int _nextId;

    internal PhysicsWorld(World world)
    {
        _world = world;
        // The comparers the collider and body lists search with are made on their first use: now, not in play.
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
    }

    /// <summary>When true the world steps physics after each fixed update; otherwise call <see cref="Simulate"/>.</summary>
    public bool AutoSimulation { get; set; } = true;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public int ColliderCount => _colliders.Count;
    public int StepCount { get; private set; }
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        if (_delivering) { _journal.Add((c, true)); return; }
        if (c.PhysicsId >= 0 && _colliders.Contains(c)) return;
        if (c.PhysicsId < 0) c.PhysicsId = _nextId++;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (_delivering) { _journal.Add((c, false)); return; }
        if (!_colliders.Remove(c)) return;
        // Forget the pairs of a removed collider without raising exits.
        _forget.Clear();
        foreach (var key in _pairs) if ((int)(key >> 32) == c.PhysicsId || (int)key == c.PhysicsId) _forget.Add(key);
        foreach (var key in _forget) { _pairs.Remove(key); _pairColliders.Remove(key); }
        _forget.Clear();
    }

    /// <summary>Applies, in order, the switches made by the step's handlers.</summary>
    private void ApplyJournal()
    {
        // Applying may not call back into handlers, but index the list anyway: it is the journal's own.
        for (int i = 0; i < _journal.Count; i++)
        {
            var (c, add) = _journal[i];
            if (add) Add(c); else Remove(c);
        }
        _journal.Clear();
    }

    internal void AddBody(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);

    internal void OnObjectDestroyed(GameObject go) { }

    /// <summary>Advances bodies by <paramref name="dt"/> seconds and raises the contact and trigger events.</summary>
    public void Simulate(float dt)
    {
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            if (b.UseGravity) b.Velocity += Gravity * dt;
            if (b.Drag > 0) b.Velocity *= MathF.Max(0f, 1f - b.Drag * dt);
            b.Transform.Position += b.Velocity * dt;
            if (b.AngularVelocity != Vector3.Zero) b.Transform.Rotate(b.AngularVelocity * (dt * MathX.Rad2Deg), true);
        }
        DetectPairs();
    }

    private void DetectPairs()
    {
        // Refresh bounds and sort by min x (insertion sort: the order barely changes from step to step).
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].CachedBounds = _colliders[i].WorldBounds;
        for (int i = 1; i < _colliders.Count; i++)
        {
            var c = _colliders[i]; float x = c.CachedBounds.Min.X; int j = i - 1;
            while (j >= 0 && _colliders[j].CachedBounds.Min.X > x) { _colliders[j + 1] = _colliders[j]; j--; }
            _colliders[j + 1] = c;
        }

        _nextPairs.Clear();
        _enters.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            var ab = a.CachedBounds;
            var bodyA = a.AttachedBody;
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (b.CachedBounds.Min.X > ab.Max.X) break;
                if (!ab.Intersects(b.CachedBounds)) continue;
                var bodyB = b.AttachedBody;
                if (bodyA == null && bodyB == null) continue;
                if (bodyA != null && bodyA == bodyB) continue; // parts of one body
                if (!Overlap(a, b)) continue;
                long key = Key(a, b);
                if (_nextPairs.Count == _pairCapacity) GrowPairTables();
                _nextPairs.Add(key);
                if (!_pairs.Contains(key))
                {
                    _pairColliders[key] = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
                    _enters.Add((a, b, a.IsTrigger || b.IsTrigger));
                }
            }
        }

        _exits.Clear();
        foreach (var key in _pairs) if (!_nextPairs.Contains(key)) _exits.Add(key);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);

        // Handlers may switch colliders on and off (a gate hides itself on contact): the collider set and the
        // pairs stay as the step found them until every enter and exit of the step has been delivered.
        _delivering = true;
        try
        {
            for (int i = 0; i < _enters.Count; i++)
            {
                var (a, b, trigger) = _enters[i];
                // A collider switched off earlier in this step starts no contact: its pairs are forgotten
                // without an exit once the step is over, so an enter now would never be closed.
                if (IsSwitchedOff(a) || IsSwitchedOff(b)) continue;
                if (trigger) { DispatchTrigger(a, b, true); DispatchTrigger(b, a, true); }
                else { DispatchContact(a, b); DispatchContact(b, a); }
            }
            for (int i = 0; i < _exits.Count; i++)
            {
                if (!_pairColliders.Remove(_exits[i], out var p)) continue;
                if (p.A.IsTrigger || p.B.IsTrigger)
                {
                    if (!p.A.IsDestroyed && !p.B.IsDestroyed) { DispatchTrigger(p.A, p.B, false); DispatchTrigger(p.B, p.A, false); }
                }
            }
        }
        finally
        {
            _delivering = false;
            ApplyJournal();
        }
    }

    /// <summary>Room for twice as many pairs in both pair sets and the pair map.</summary>
    private void GrowPairTables()
    {
        _pairCapacity *= 2;
        _pairs.EnsureCapacity(_pairCapacity);
        _nextPairs.EnsureCapacity(_pairCapacity);
        _pairColliders.EnsureCapacity(_pairCapacity);
    }

    /// <summary>How many pairs the pair tables hold without growing (diagnostics and tests).</summary>
    public int PairCapacity => _pairCapacity;
    /// <summary>Pairs in contact after the latest step.</summary>
    public int PairCount => _pairs.Count;

    private static bool IsSwitchedOff(Collider c) => c.IsDestroyed || !c.IsActiveAndEnabled;

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)hi << 32) | (uint)lo;
    }

    private void Receivers(Collider self)
    {
        _dispatch.Clear();
        // Index loops: enumerating the read-only list through its interface would allocate on every event.
        var own = self.GameObject.Components;
        for (int i = 0; i < own.Count; i++) _dispatch.Add(own[i]);
        var body = self.AttachedBody;
        if (body != null && body.GameObject != self.GameObject)
        {
            var bodyComponents = body.GameObject.Components;
            for (int i = 0; i < bodyComponents.Count; i++) _dispatch.Add(bodyComponents[i]);
        }
    }

    private void DispatchTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        Receivers(self);
        for (int i = 0; i < _dispatch.Count; i++)
        {
            var c = _dispatch[i];
            if (!c.IsActiveAndEnabled) continue;
            try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
            catch (Exception e) { _world.LogException(c, e); }
        }
    }

    private Collision? _collision;
    private bool _collisionInUse;

    private void DispatchContact(Collider self, Collider other)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        Receivers(self);
        Collision? col = null;
        // One record serves every contact (handlers read it during the call); a contact delivered from inside
        // a handler gets a record of its own.
        bool own = _collisionInUse;
        _collisionInUse = true;
        try
        {
            for (int i = 0; i < _dispatch.Count; i++)
            {
                var c = _dispatch[i];
                if (!c.IsActiveAndEnabled || !HandlesContacts(c)) continue;
                col ??= own ? new Collision(self, other) : (_collision ??= new Collision(self, other)).Reset(self, other);
                try { c.OnCollisionEnter(col); }
                catch (Exception e) { _world.LogException(c, e); }
            }
        }
        finally { if (!own) _collisionInUse = false; }
    }

    // Which component types override OnCollisionEnter: contacts between objects that do not listen (a crowd
    // member brushing the leader) then cost no Collision record. A type is looked up when its first component is
    // added (see World), so the first contact in play does not pay for the reflection.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ContactHandlers = new();

    internal static bool HandlesContacts(Component c)
    {
        var type = c.GetType();
        if (ContactHandlers.TryGetValue(type, out bool handles)) return handles;
        var method = type.GetMethod(nameof(Component.OnCollisionEnter), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, new[] { typeof(Collision) }, null);
        handles = method != null && method.DeclaringType != typeof(Component);
        ContactHandlers[type] = handles;
        return handles;
    }

    // ------------------------------------------------------------ narrow phase

    private enum Kind { Sphere, Capsule, Box }

    private struct Shape
    {
        public Kind Kind;
        public Vector3 A, B;     // sphere centre (A) or capsule segment (A, B) or box centre (A)
        public float Radius;
        public Vector3 Half;     // box half extents
        public Quaternion Rot;   // box rotation
    }

    private static Shape ShapeOf(Collider c)
    {
        switch (c)
        {
            case SphereCollider s: return new Shape { Kind = Kind.Sphere, A = s.WorldCenter, Radius = s.WorldRadius };
            case CapsuleCollider k: { var (a, b) = k.WorldSegment; return new Shape { Kind = Kind.Capsule, A = a, B = b, Radius = k.WorldRadius }; }
            case BoxCollider x: return new Shape { Kind = Kind.Box, A = x.WorldCenter, Half = x.WorldHalfExtents, Rot = x.Transform.Rotation };
            default:
            {
                var bb = c.WorldBounds;
                return new Shape { Kind = Kind.Box, A = bb.Center, Half = bb.Extents, Rot = Quaternion.Identity };
            }
        }
    }

    public static bool Overlap(Collider a, Collider b) => Overlap(ShapeOf(a), ShapeOf(b));

    private static bool Overlap(Shape a, Shape b)
    {
        if (a.Kind > b.Kind) (a, b) = (b, a);
        switch (a.Kind, b.Kind)
        {
            case (Kind.Sphere, Kind.Sphere):
                return Vector3.DistanceSquared(a.A, b.A) <= Sq(a.Radius + b.Radius);
            case (Kind.Sphere, Kind.Capsule):
                return Vector3.DistanceSquared(a.A, ClosestOnSegment(b.A, b.B, a.A)) <= Sq(a.Radius + b.Radius);
            case (Kind.Sphere, Kind.Box):
                return Vector3.DistanceSquared(a.A, ClosestOnBox(b, a.A)) <= Sq(a.Radius);
            case (Kind.Capsule, Kind.Capsule):
                return SegmentSegmentDistSq(a.A, a.B, b.A, b.B) <= Sq(a.Radius + b.Radius);
            case (Kind.Capsule, Kind.Box):
            {
                // Alternate projections between the segment and the box converge on the closest pair.
                var p = (a.A + a.B) * 0.5f;
                Vector3 q = ClosestOnBox(b, p);
                for (int i = 0; i < 4; i++) { p = ClosestOnSegment(a.A, a.B, q); q = ClosestOnBox(b, p); }
                return Vector3.DistanceSquared(p, q) <= Sq(a.Radius);
            }
            default:
                return BoxBox(a, b);
        }
    }

    private static float Sq(float x) => x * x;

    private static Vector3 ClosestOnBox(in Shape box, Vector3 p)
    {
        var local = MathX.Rotate(Quaternion.Inverse(box.Rot), p - box.A);
        local = Vector3.Clamp(local, -box.Half, box.Half);
        return box.A + MathX.Rotate(box.Rot, local);
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a; float l = ab.LengthSquared();
        if (l < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * t;
    }

    private static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static bool BoxBox(in Shape a, in Shape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = MathX.Rotate(a.Rot, MathX.Right); ax[1] = MathX.Rotate(a.Rot, MathX.Up); ax[2] = MathX.Rotate(a.Rot, MathX.Forward);
        bx[0] = MathX.Rotate(b.Rot, MathX.Right); bx[1] = MathX.Rotate(b.Rot, MathX.Up); bx[2] = MathX.Rotate(b.Rot, MathX.Forward);
        var t = b.A - a.A;
        for (int i = 0; i < 3; i++) if (Separated(ax[i], t, a.Half, b.Half, ax, bx)) return false;
        for (int i = 0; i < 3; i++) if (Separated(bx[i], t, a.Half, b.Half, ax, bx)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                if (axis.LengthSquared() > 1e-8f && Separated(axis, t, a.Half, b.Half, ax, bx)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, Vector3 ha, Vector3 hb, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> bx)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    // ------------------------------------------------------------ queries

    /// <summary>
    /// Sweeps a sphere along a ray and returns the first collider on the layers of <paramref name="layerMask"/> it
    /// touches. Colliders the sphere already overlaps where it starts are not reported (so a cast from inside an
    /// object's own collider finds what lies beyond it). <paramref name="maxDistance"/> may be infinite.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        var dir = MathX.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var r3 = new Vector3(radius);
        var atStart = new Shape { Kind = Kind.Sphere, A = origin, Radius = radius };
        float best = float.MaxValue;
        float step = MathF.Max(radius * 0.5f, 0.02f);
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.GameObject.Layer)) == 0 || (!hitTriggers && c.IsTrigger) || !c.IsActiveAndEnabled) continue;
            // The stretch of the ray along which the sphere can touch the collider's bounds.
            var cb = c.WorldBounds;
            if (!RayThroughBox(origin, dir, cb.Min - r3, cb.Max + r3, maxDistance, out float enter, out float exit) || enter >= best) continue;
            var target = ShapeOf(c);
            if (Overlap(atStart, target)) continue;
            for (float d = enter; d <= exit + step && d < best; d += step)
            {
                float at = MathF.Min(d, exit);
                if (!Overlap(new Shape { Kind = Kind.Sphere, A = origin + dir * at, Radius = radius }, target)) continue;
                // Refine between the last free step and this one.
                float lo = MathF.Max(enter, at - step), hi = at;
                for (int k = 0; k < 8; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Overlap(new Shape { Kind = Kind.Sphere, A = origin + dir * mid, Radius = radius }, target)) hi = mid; else lo = mid;
                }
                if (hi < best)
                {
                    best = hi;
                    var centre = origin + dir * hi;
                    hit = new RaycastHit { Collider = c, Distance = hi, Point = c.ClosestPoint(centre) };
                }
                break;
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Where a ray from <paramref name="origin"/> along the unit <paramref name="dir"/> enters and leaves a box, within [0, maxDistance].</summary>
    private static bool RayThroughBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            if (a > enter) enter = a;
            if (b < exit) exit = b;
            if (enter > exit) return false;
        }
        return true;
    }

}
