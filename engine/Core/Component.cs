using System.Collections;
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the runtime only
/// schedules the per-frame ones a type actually overrides.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal List<Routine>? Routines;

    private SceneObject? _sceneObject;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Disabling a component calls OnDisable, stops its routines and its per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || IsDestroyed) return;
            if (_sceneObject.ActiveInHierarchy) Runtime.Current.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    // Callbacks. Overridden in game code as protected.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the clone right after <see cref="SceneObject.Instantiate(SceneObject)"/> copied this component's fields; clear runtime handles here.</summary>
    protected internal virtual void OnCloned() { }

    // Contact callbacks, raised by the physics module.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // Convenience lookups on the owner.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Routine not started: {GetType().Name} on '{Name}' is inactive.");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        var rt = Runtime.Current;
        r.LastFrame = rt.Clock.FrameCount;
        // Runs at once up to its first yield, like a call.
        if (r.Step(rt.Clock, false)) rt.Routines.Add(r);
        else Routines.Remove(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    internal void ResetRuntimeState()
    {
        Awoken = false;
        Started = false;
        EnabledCalled = false;
        UpdateSlot = FixedSlot = LateSlot = -1;
        Routines = null;
        IsDestroyed = false;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
        => SceneObject.InstantiateComponent(original, parent, null, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => SceneObject.InstantiateComponent(original, parent, position, rotation, true);
}
