using System.Collections;

namespace FourSides.Engine;

/// <summary>
/// The base of every behaviour attached to a scene object. The world calls the hooks in this order:
/// Awake (once, when the object is first active), OnEnable, Start (before the first update of an active
/// component), then each frame FixedUpdate (per physics step), Update and LateUpdate; OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    // The world's bookkeeping flags in one byte: there is a component for every part of every stickman, and the
    // five flags as fields left no room for the update order without making each component 8 bytes larger.
    private byte _state;
    internal bool Awoken { get => Has(1); set => Put(1, value); }
    internal bool Started { get => Has(2); set => Put(2, value); }
    internal bool EnabledCalled { get => Has(4); set => Put(4, value); }
    internal bool PendingStart { get => Has(8); set => Put(8, value); }
    internal bool TearingDown { get => Has(16); set => Put(16, value); }
    private bool Has(int flag) => (_state & flag) != 0;
    private void Put(int flag, bool on) => _state = (byte)(on ? _state | flag : _state & ~flag);
    internal int Index = -1;
    /// <summary>Its type's update order, kept by the world (see <see cref="UpdateOrder"/>).</summary>
    internal int Order;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => _gameObject?.Name ?? GetType().Name;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>The component's own switch; updates run only while it and its object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Awoken && _gameObject != null && _gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Lookups.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Routines.
    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle? handle) { if (handle != null) GameObject.World.Routines.Stop(handle); }

    public override string ToString() => $"{GetType().Name}({Name})";
}
