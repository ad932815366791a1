using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;

namespace Spellstroke.Engine.Core;

/// <summary>
/// A component with an enabled flag and moments. Order: Awake (once, when the object is first active),
/// OnEnable (each time it becomes active and enabled), Start (once, before its first Update),
/// Update (every frame), LateUpdate (every frame, after physics), OnDisable (when it stops being active and
/// enabled), OnDestroy (once, only if awake ran). Routines run after Update and stop when the host is
/// disabled, deactivated or destroyed. OnApplicationQuit runs on every active and enabled behaviour when the
/// program is about to close, before anything is torn down. An exception in a moment is logged and ends only
/// that call.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    private bool _enableCalled;

    internal bool Awoken;

    /// <summary>True between OnEnable and OnDisable (set just before each moment runs).</summary>
    internal bool EnableCalled
    {
        get => _enableCalled;
        set
        {
            if (_enableCalled == value) return;
            _enableCalled = value;
            World.OnRunStateChanged(this);
            OnEnableCalledChanged();
        }
    }

    private bool _started;

    internal bool Started
    {
        get => _started;
        set
        {
            if (_started == value) return;
            _started = value;
            World.OnRunStateChanged(this);
        }
    }

    // Where this behaviour sits in the Update and LateUpdate walks (-1 when on neither).
    internal int UpdateSlot = -1, LateSlot = -1;
    internal bool StartQueued;
    // made at the first routine (most behaviours never run one)
    private SlotList<Coroutine>? _routines;
    internal SlotList<Coroutine> Routines => _routines ??= new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) World.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called when <see cref="EnableCalled"/> flips, before the moment; engine modules keep their registries here.</summary>
    internal virtual void OnEnableCalledChanged() { }

    /// <summary>What this behaviour's type overrides (looked up once per type).</summary>
    internal readonly BehaviourTraits Traits;

    protected Behaviour()
    {
        Traits = BehaviourTraits.Of(GetType());
        IsBehaviour = true;
    }

    /// <summary>True when the subclass overrides Update (saves walking behaviours that do nothing per frame).</summary>
    internal bool HasUpdate => Traits.HasUpdate;
    internal bool HasLateUpdate => Traits.HasLateUpdate;

    // the moments are called directly: a delegate per call would allocate (pooled objects switch on and off every frame)
    internal void InvokeAwake()
    {
        try { Awake(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(Awake)}"); }
    }

    internal void InvokeOnEnable()
    {
        try { OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(OnEnable)}"); }
    }

    internal void InvokeStart()
    {
        try { Start(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(Start)}"); }
    }

    internal void InvokeOnDisable()
    {
        try { OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(OnDisable)}"); }
    }

    internal void InvokeOnDestroy()
    {
        try { OnDestroy(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(OnDestroy)}"); }
    }

    internal void InvokeOnApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(OnApplicationQuit)}"); }
    }

    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(Update)}"); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{nameof(LateUpdate)}"); }
    }

    /// <summary>Runs a callback the way moments run: an exception is logged and ends only that call.</summary>
    protected internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"{this}.{what}"); }
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RoutineRunner.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Host == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        var routines = _routines;
        if (routines == null || routines.Count == 0) return;
        // each stop takes itself off the list: walk a pooled copy
        var copy = ListPool.Rent<Coroutine>();
        copy.AddRange(routines.Items);
        foreach (var r in copy) r.Stop();
        ListPool.Return(copy);
        routines.Clear();
    }

    /// <summary>Calls a method by name on this behaviour after a delay on the game clock.</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private System.Collections.IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        SendMessage(methodName);
    }

    /// <summary>Calls a parameterless (or one-argument) method by name on this behaviour; false if none.</summary>
    public bool SendMessage(string methodName, object? arg = null) => MessageSender.Send(this, methodName, arg);
}
