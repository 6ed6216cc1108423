using System.Numerics;

namespace FourSides.Engine;

/// <summary>A simple CPU particle effect: bursts or a rate of particles with speed, gravity, size and colour over life.</summary>
public sealed class ParticleEffect : Component
{
    public struct Particle { public Vector3 Position, Velocity; public float Age, Life, Size; public Color Color; }

    private Particle[] _particles = new Particle[64];
    private int _max = 64;
    private int _alive;
    private float _emitCarry;
    private float _playTime;

    /// <summary>
    /// The most particles alive at once (0 or more). Lowering it removes the newest particles beyond it; 0
    /// leaves none and emits none. The buffer only ever grows (by doubling), so a count that changes every
    /// frame, as in a fade, allocates only on the way to a new highest count.
    /// </summary>
    public int MaxParticles
    {
        get => _max;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum particle count cannot be negative.");
            _max = value;
            if (value > _particles.Length) Array.Resize(ref _particles, Math.Max(value, _particles.Length * 2));
            if (_alive > value) _alive = value;
        }
    }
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

    private void Emit()
    {
        if (_alive >= _max) return;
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
    public int Order => SystemOrder.Particles;
    public void AfterLateUpdate(World world)
    {
        float dt = world.Time.DeltaTime;
        foreach (var c in world.Registry<ParticleEffect>()) if (c.IsActiveAndEnabled) c.Simulate(dt);
    }
}
