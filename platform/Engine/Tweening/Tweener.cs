using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The world's value tweens: each runs a float, 2D or 3D vector or rotation from a start to an end value over a
/// duration with an easing function, and hands every step's value to a callback. A tween may carry a text key
/// (starting another under the same key replaces it) and a target object: it holds while the target is inactive
/// and ends silently when the target is destroyed. Stopping a tween never touches the animated value.
/// <para>
/// The tweens advance once a frame, after the late updates, on game time (which holds while the time scale is 0)
/// or on real time. Records are pooled and callbacks are the caller's own delegates, so a running tween allocates
/// nothing, and neither does a tween chained from another's completion; callers that start tweens often keep
/// their callbacks in fields. A tween started from another's
/// completion callback begins where the other ended within the frame, so chained legs keep their timing.
/// </para>
/// </summary>
public sealed class Tweener : IEngineSystem
{
    private readonly World _world;
    private readonly List<TweenRecord> _active = new(64);
    private readonly Dictionary<string, TweenRecord> _byKey = new(StringComparer.Ordinal);
    private int _alive;
    private bool _stepping;
    private bool _inCompletion;
    private float _carry;

    internal readonly Stack<FloatTween> FloatPool = new();
    internal readonly Stack<Vector2Tween> Vector2Pool = new();
    internal readonly Stack<Vector3Tween> Vector3Pool = new();
    internal readonly Stack<QuaternionTween> QuaternionPool = new();

    internal Tweener(World world) { _world = world; }

    /// <summary>The tweens of the current world.</summary>
    public static Tweener Current => (World.Current ?? throw new InvalidOperationException("No world is running.")).Tweens;

    /// <summary>Tweens running now.</summary>
    public int Count => _alive;

    public TweenHandle Start(GameObject? target, string? key, float from, float to, float duration, Func<float, float>? ease, Action<float> onStep, Action? onComplete = null) =>
        Begin(Rent(FloatPool), target, key, from, to, duration, ease, onStep, onComplete);

    public TweenHandle Start(GameObject? target, string? key, Vector2 from, Vector2 to, float duration, Func<float, float>? ease, Action<Vector2> onStep, Action? onComplete = null) =>
        Begin(Rent(Vector2Pool), target, key, from, to, duration, ease, onStep, onComplete);

    public TweenHandle Start(GameObject? target, string? key, Vector3 from, Vector3 to, float duration, Func<float, float>? ease, Action<Vector3> onStep, Action? onComplete = null) =>
        Begin(Rent(Vector3Pool), target, key, from, to, duration, ease, onStep, onComplete);

    public TweenHandle Start(GameObject? target, string? key, Quaternion from, Quaternion to, float duration, Func<float, float>? ease, Action<Quaternion> onStep, Action? onComplete = null) =>
        Begin(Rent(QuaternionPool), target, key, from, to, duration, ease, onStep, onComplete);

    /// <summary>
    /// Makes records for <paramref name="vector3s"/> vector tweens (and <paramref name="floats"/> number tweens)
    /// running at once before play, so that a burst of that many started in play (figures growing in as a crowd
    /// grows) allocates nothing.
    /// </summary>
    public void Reserve(int vector3s, int floats = 0)
    {
        for (int i = Vector3Pool.Count; i < vector3s; i++) Vector3Pool.Push(new Vector3Tween());
        for (int i = FloatPool.Count; i < floats; i++) FloatPool.Push(new FloatTween());
        _active.EnsureCapacity(_alive + vector3s + floats);
    }

    /// <summary>Whether a tween runs under <paramref name="key"/>.</summary>
    public bool IsTweening(string key) => _byKey.ContainsKey(key);

    /// <summary>The running tween under <paramref name="key"/>, or a handle that is not running.</summary>
    public TweenHandle Find(string key) => _byKey.TryGetValue(key, out var r) ? new TweenHandle(r) : default;

    /// <summary>Stops the tween under <paramref name="key"/> where its value stands, without its completion callback.</summary>
    public bool Stop(string key)
    {
        if (!_byKey.TryGetValue(key, out var r)) return false;
        Kill(r);
        return true;
    }

    /// <summary>Stops every tween of <paramref name="target"/>, without their completion callbacks; returns how many.</summary>
    public int StopAll(GameObject target)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive && r.Index == i && r.Target == target) { Kill(r); n++; }
        }
        return n;
    }

    int IEngineSystem.Order => SystemOrder.Tweens;
    void IEngineSystem.AfterLateUpdate(World world) => Step(world.Time.DeltaTime, world.Time.UnscaledDeltaTime);

    /// <summary>Advances every running tween by one frame of each clock.</summary>
    internal void Step(float gameDelta, float realDelta)
    {
        _stepping = true;
        try
        {
            // Tweens started by callbacks during the walk join at the end and wait for the next frame.
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var r = _active[i];
                if (!r.Alive || r.Index != i) continue; // stopped, or reused by a tween started during this walk
                var target = r.Target;
                if (target != null)
                {
                    if (target.IsDestroyed) { Kill(r); continue; }
                    if (!target.ActiveInHierarchy) continue;
                }
                Advance(r, r.Clock == TweenClock.RealTime ? realDelta : gameDelta);
            }
        }
        finally { _stepping = false; }
        if (_active.Count > _alive) Compact();
    }

    private void Advance(TweenRecord r, float dt)
    {
        r.Elapsed += dt;
        if (r.Elapsed < 0f) return; // still in its delay
        float d = r.Duration;
        if (r.Elapsed < d)
        {
            Apply(r, r.Elapsed / d);
            return;
        }
        if (r.Loop == TweenLoop.None || d <= 0f)
        {
            Finish(r, r.Elapsed - MathF.Max(d, 0f));
            return;
        }
        // A long frame may pass more than one leg of a short loop.
        double passed = Math.Floor(r.Elapsed / (double)d);
        if (r.Legs > 0 && r.LegsDone + passed >= r.Legs)
        {
            int left = r.Legs - r.LegsDone;
            if (r.Loop == TweenLoop.PingPong && ((left - 1) & 1) == 1) r.SwapEnds();
            r.LegsDone = r.Legs;
            Finish(r, (float)(r.Elapsed - left * (double)d));
            return;
        }
        long legs = (long)passed;
        if (r.Legs > 0) r.LegsDone += (int)legs;
        r.Elapsed = Math.Clamp((float)(r.Elapsed - legs * (double)d), 0f, d);
        if (r.Loop == TweenLoop.PingPong && (legs & 1) == 1) r.SwapEnds();
        Apply(r, r.Elapsed / d);
    }

    private void Apply(TweenRecord r, float p)
    {
        try { r.ApplyAt(r.Ease == null ? p : r.Ease(p)); }
        catch (Exception e) { Fail(r, e); }
    }

    private void Finish(TweenRecord r, float overshoot)
    {
        try { r.ApplyEnd(true); }
        catch (Exception e) { Fail(r, e); return; }
        var done = r.OnComplete;
        var key = r.Key;
        // The record is back in the pool before the callback runs, so a tween chained from it reuses it.
        Kill(r);
        if (done == null) return;
        bool wasIn = _inCompletion;
        float wasCarry = _carry;
        _inCompletion = true;
        _carry = MathF.Max(overshoot, 0f);
        try { done(); }
        catch (Exception e) { _world.Services.Log.Error($"Tween '{key}' completion: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally
        {
            _inCompletion = wasIn;
            _carry = wasCarry;
        }
    }

    private void Fail(TweenRecord r, Exception e)
    {
        // A callback that throws would throw every frame: the tween ends here.
        _world.Services.Log.Error($"Tween '{r.Key}' step: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Kill(r);
    }

    internal void Kill(TweenRecord r)
    {
        if (!r.Alive) return;
        r.Alive = false;
        r.Generation++;
        if (r.Key != null && _byKey.TryGetValue(r.Key, out var current) && current == r) _byKey.Remove(r.Key);
        _alive--;
        r.Clear();
        r.Recycle(this);
        if (!_stepping && _active.Count > 64 && _alive * 2 < _active.Count) Compact();
    }

    private void Compact()
    {
        // Keeps each running record once, at its current place; stopped and stale entries go.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Alive || r.Index != i) continue;
            r.Index = w;
            _active[w++] = r;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private static T Rent<T>(Stack<T> pool) where T : TweenRecord, new() => pool.Count > 0 ? pool.Pop() : new T();

    private TweenHandle Begin<T>(TweenRecord<T> r, GameObject? target, string? key, T from, T to, float duration,
        Func<float, float>? ease, Action<T> onStep, Action? onComplete) where T : struct
    {
        if (onStep == null || !(duration >= 0f) || float.IsInfinity(duration))
        {
            r.Recycle(this);
            ArgumentNullException.ThrowIfNull(onStep);
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        }
        if (key != null && _byKey.TryGetValue(key, out var replaced)) Kill(replaced);
        r.Owner = this;
        r.Alive = true;
        r.Key = key;
        r.Target = target;
        r.Duration = duration;
        r.Elapsed = _inCompletion ? _carry : 0f;
        r.Ease = ease;
        r.Clock = TweenClock.GameTime;
        r.Loop = TweenLoop.None;
        r.Legs = 0;
        r.LegsDone = 0;
        r.OnComplete = onComplete;
        r.Set(from, to, onStep);
        r.Index = _active.Count;
        _active.Add(r);
        _alive++;
        if (key != null) _byKey[key] = r;
        return new TweenHandle(r);
    }
}
