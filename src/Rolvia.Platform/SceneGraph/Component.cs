using System.Collections;

namespace Rolvia.Platform.SceneGraph;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the overridable hooks on the main thread:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as it becomes live or not, <see cref="Start"/> once before its first update, then
/// <see cref="FixedUpdate"/> every 0.01 s physics step and <see cref="Update"/>/<see cref="LateUpdate"/> every frame.
/// Contact, trigger and joint-break hooks are delivered by the physics world after each physics step.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Lifecycle bookkeeping owned by the engine.
    internal bool awoken;
    internal bool started;
    internal bool live;          // OnEnable has run and OnDisable has not
    internal bool startQueued;
    internal bool wakeQueued;
    internal bool destroyed;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal ComponentKind kind;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>An enabled component of an active object runs; a disabled one keeps its state and scheduled calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // The hooks stay protected so every assembly overrides them the same way; the engine calls in here.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    // Contact, trigger and joint hooks, called by the physics world after each physics step. A
    // collision object is reused between calls: copy what you need instead of keeping it.
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A joint on this object broke under <paramref name="breakForce"/> (the force it carried); it is removed right after.</summary>
    protected virtual void OnJointBreak(float breakForce) { }

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnJointBreak(float breakForce) => OnJointBreak(breakForce);

    // --- Finding ---------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // --- Scheduling ------------------------------------------------------------------------------

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => SceneObject.Engine.Scheduler.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => SceneObject.Engine.Scheduler.Invoke(this, methodName, delay, repeatRate);
    public void CancelInvoke() => SceneObject.Engine.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => SceneObject.Engine.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => SceneObject.Engine.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => SceneObject.Engine.Scheduler.IsInvoking(this, null);

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first yield, then resumes as its yielded
    /// waits allow. Routines stop when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => SceneObject.Engine.Scheduler.StartRoutine(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) SceneObject.Engine.Scheduler.StopRoutine(routine); }
    public void StopAllCoroutines() => SceneObject.Engine.Scheduler.StopRoutines(this);

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}

[Flags]
internal enum ComponentKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
