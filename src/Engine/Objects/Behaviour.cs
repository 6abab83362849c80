using System.Collections;
using System.Diagnostics.CodeAnalysis;
using KartRace.Engine.Hosting;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Objects;

/// <summary>
/// A component with a lifecycle. The engine calls only the hooks a subclass overrides (found once per type):
/// Awake when created, OnEnable/OnDisable, Start before the first Update, FixedUpdate each physics step,
/// Update and LateUpdate each frame, OnDestroy, and the trigger and contact notices.
/// </summary>
[DynamicallyAccessedMembers(BehaviourHooks.Methods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal readonly BehaviourHooks Hooks;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    protected Behaviour() => Hooks = BehaviourHooks.For(GetType());

    /// <summary>Switches the behaviour's frame hooks on and off (OnEnable/OnDisable follow).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Live;

    internal override bool EnabledSelf => _enabled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>
    /// Starts a routine owned by this behaviour; it runs to its first yield at once. It stops when the behaviour
    /// is destroyed or its object deactivated. Returns null (and logs) when the object is inactive.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);

    public void StopAllCoroutines() => Routines.StopOwnedBy(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time (a later frame, even for 0).</summary>
    public DelayedCall Invoke(Action action, float seconds) => DelayedCalls.Schedule(this, action, seconds, 0f, realtime: false);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public DelayedCall InvokeRepeating(Action action, float delay, float repeatRate) =>
        DelayedCalls.Schedule(this, action, delay, MathF.Max(repeatRate, 0.0001f), realtime: false);

    /// <summary>Cancels every delayed call this behaviour scheduled.</summary>
    public void CancelInvoke() => DelayedCalls.CancelOwnedBy(this);

    /// <summary>Whether any delayed call of this behaviour is still waiting.</summary>
    public bool IsInvoking() => DelayedCalls.HasPending(this);
}
