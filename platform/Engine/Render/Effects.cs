using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A trail left by a moving object: it drops a point whenever the object has moved more than
/// <see cref="MinVertexDistance"/> from the last one and forgets points older than <see cref="Lifetime"/>.
/// Points are kept in a ring buffer, oldest first, so recording allocates nothing.
/// </summary>
public sealed class Trail : Component
{
    private Vector3[] _points = new Vector3[256];
    private double[] _times = new double[256];
    private int _start, _count;

    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 5f;
    public float Width { get; set; } = 0.2f;
    public Color Color { get; set; } = new(1, 1, 1, 0.5f);
    /// <summary>Whether the renderer draws it.</summary>
    public bool Emitting { get; set; } = true;
    public bool Visible { get; set; } = true;

    public int PositionCount => _count;
    /// <summary>Point i, 0 the oldest.</summary>
    public Vector3 GetPosition(int i) => _points[(_start + i) % _points.Length];

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++) into[i] = GetPosition(i);
        return n;
    }

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void OnEnable() => GameObject.World.AddSystem(TrailSystem.Instance);

    internal void Record(double now)
    {
        // Forget expired points, keeping at least the newest one.
        while (_count > 1 && now - _times[_start] > Lifetime) { _start = (_start + 1) % _points.Length; _count--; }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPosition(_count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) Grow();
        int idx = (_start + _count) % _points.Length;
        _points[idx] = p; _times[idx] = now; _count++;
    }

    /// <summary>Adds a point now (used by tests and by hosts that record on their own).</summary>
    public void AddPosition(Vector3 p)
    {
        if (_count == _points.Length) Grow();
        int idx = (_start + _count) % _points.Length;
        _points[idx] = p; _times[idx] = GameObject.World.Time.Time; _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2]; var nt = new double[_points.Length * 2];
        for (int i = 0; i < _count; i++) { np[i] = GetPosition(i); nt[i] = _times[(_start + i) % _times.Length]; }
        _points = np; _times = nt; _start = 0;
    }
}

internal sealed class TrailSystem : IEngineSystem
{
    public static readonly TrailSystem Instance = new();
    public void AfterLateUpdate(World world)
    {
        double now = world.Time.Time;
        foreach (var c in world.Registry<Trail>()) if (c.IsActiveAndEnabled) c.Record(now);
    }
}

/// <summary>A simple CPU particle effect: bursts or a rate of particles with speed, gravity, size and colour over life.</summary>
public sealed class ParticleEffect : Component
{
    public struct Particle { public Vector3 Position, Velocity; public float Age, Life, Size; public Color Color; }

    private Particle[] _particles = new Particle[64];
    private int _alive;
    private float _emitCarry;
    private float _playTime;

    public int MaxParticles { get => _particles.Length; set { if (value > 0 && value != _particles.Length) { Array.Resize(ref _particles, value); _alive = Math.Min(_alive, value); } } }
    public bool IsPlaying { get; private set; }
    public bool PlayOnAwake { get; set; }
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;
    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 30;
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }
    public float StartSpeed { get; set; } = 5f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float Lifetime { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.2f;
    public float Gravity { get; set; } = 9.81f;
    /// <summary>Spread cone in degrees around the object's up axis (180 = all directions).</summary>
    public float Spread { get; set; } = 45f;
    public Color[] Palette { get; set; } = { Color.White };
    public bool WorldSpace { get; set; } = true;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _alive);
    public int ParticleCount => _alive;

    protected internal override void OnEnable()
    {
        GameObject.World.AddSystem(ParticleSystemRunner.Instance);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop(bool clear = false) { IsPlaying = false; if (clear) _alive = 0; }
    public void Clear() => _alive = 0;

    public void Emit(int count) { for (int i = 0; i < count; i++) Emit(); }

    private void Emit()
    {
        if (_alive >= _particles.Length) return;
        var r = GameObject.World.Random;
        float yaw = r.Range(0f, 360f), pitch = r.Range(0f, Spread);
        var local = MathX.Rotate(MathX.Euler(0, yaw, 0), MathX.Rotate(MathX.Euler(pitch, 0, 0), MathX.Up));
        var dir = Transform.TransformDirection(local);
        float speed = StartSpeed * (1f + r.Range(-SpeedJitter, SpeedJitter));
        _particles[_alive++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * speed,
            Age = 0,
            Life = Lifetime * r.Range(0.7f, 1.3f),
            Size = StartSize * r.Range(0.7f, 1.3f),
            Color = Palette.Length == 0 ? Color.White : Palette[r.Range(0, Palette.Length)],
        };
    }

    internal void Simulate(float dt)
    {
        if (IsPlaying)
        {
            _playTime += dt;
            if (Rate > 0) { _emitCarry += Rate * dt; while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); } }
            if (!Loop && _playTime >= Duration) IsPlaying = false;
        }
        int w = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _alive = w;
    }
}

internal sealed class ParticleSystemRunner : IEngineSystem
{
    public static readonly ParticleSystemRunner Instance = new();
    public void AfterLateUpdate(World world)
    {
        float dt = world.Time.DeltaTime;
        foreach (var c in world.Registry<ParticleEffect>()) if (c.IsActiveAndEnabled) c.Simulate(dt);
    }
}

/// <summary>
/// Animation parameters (booleans and triggers) read by procedural animation components. A trigger stays
/// set until a reader consumes it.
/// </summary>
public sealed class Animator : Component
{
    private const int Max = 8;
    private readonly string?[] _names = new string?[Max];
    private readonly bool[] _values = new bool[Max];
    private readonly bool[] _isTrigger = new bool[Max];
    private int _count;

    public float Speed { get; set; } = 1f;

    private int Slot(string name, bool trigger)
    {
        for (int i = 0; i < _count; i++) if (_names[i] == name) return i;
        if (_count == Max) throw new InvalidOperationException("Too many animator parameters.");
        _names[_count] = name; _isTrigger[_count] = trigger; return _count++;
    }

    public void SetBool(string name, bool value) => _values[Slot(name, false)] = value;
    public bool GetBool(string name) { for (int i = 0; i < _count; i++) if (_names[i] == name) return _values[i]; return false; }
    public void SetTrigger(string name) => _values[Slot(name, true)] = true;
    public void ResetTrigger(string name) { for (int i = 0; i < _count; i++) if (_names[i] == name) _values[i] = false; }
    /// <summary>True once per trigger: returns whether it was set and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        for (int i = 0; i < _count; i++) if (_names[i] == name && _values[i]) { _values[i] = false; return true; }
        return false;
    }
}
