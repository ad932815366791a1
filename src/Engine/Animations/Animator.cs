using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Each frame (after the frame tick and routines) the
/// current state's clip advances on the animator's clock, its events fire and its tracks are written; then the
/// transitions are tested (from any state first, then from the current state, in the order added) and at most
/// one fires, entering its target at time 0. Moments: enabling enters the default state (or the state asked
/// for with <see cref="Play"/> while disabled); parameter values are kept across disable and enable.
/// </summary>
public sealed class Animator : Behaviour, IAnimationTicker
{
    private AnimatorController? _controller;
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly ClipPlayhead _head = new();
    private ClipBinder? _binder;
    private Func<bool>? _stillOn;
    private AnimatorState? _state;
    private double _stateTime;
    private AnimatorState? _pendingPlay;
    private float _pendingNormalized;
    private HashSet<string>? _warned;
    private float _speed = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.EnsureValid();
            _controller = value;
            ResetParameters();
            _state = null;
            _pendingPlay = null;
            _head.Clear();
            if (value != null && IsActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Multiplies the speed of every state (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "animator speed must be 0 or more");
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    public AnimatorState? CurrentState => _state;

    public string? GetCurrentStateName() => _state?.Name;

    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>Time in the current state over its length: 0.5 halfway through the first pass, 1.5 halfway through the second.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state == null) return 0f;
            float len = _state.Length;
            return len > 0 ? (float)(_stateTime / len) : 1f;
        }
    }

    /// <summary>Seconds spent in the current state (animator clock × speeds).</summary>
    public float StateTime => (float)_stateTime;

    // parameters ------------------------------------------------------------------

    public void SetTrigger(string name) { if (Check(name, AnimatorParameterType.Trigger)) _bools[name] = true; }
    public void ResetTrigger(string name) { if (Check(name, AnimatorParameterType.Trigger)) _bools[name] = false; }

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Check(name, AnimatorParameterType.Trigger) && _bools[name];

    public void SetBool(string name, bool value) { if (Check(name, AnimatorParameterType.Bool)) _bools[name] = value; }
    public bool GetBool(string name) => Check(name, AnimatorParameterType.Bool) && _bools[name];

    public void SetInteger(string name, int value) { if (Check(name, AnimatorParameterType.Int)) _ints[name] = value; }
    public int GetInteger(string name) => Check(name, AnimatorParameterType.Int) ? _ints[name] : 0;

    public void SetFloat(string name, float value) { if (Check(name, AnimatorParameterType.Float)) _floats[name] = value; }
    public float GetFloat(string name) => Check(name, AnimatorParameterType.Float) ? _floats[name] : 0f;

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    // A missing or mistyped parameter is reported once per animator and name, then ignored.
    private bool Check(string name, AnimatorParameterType type)
    {
        var p = _controller?.FindParameter(name);
        if (p != null && p.Type == type) return true;
        if ((_warned ??= new HashSet<string>()).Add(name))
        {
            string why = _controller == null ? "it has no controller"
                : p == null ? $"controller '{_controller.Name}' has no parameter '{name}'"
                : $"parameter '{name}' is {p.Type}, not {type}";
            Log.Warning($"Animator on '{(IsAlive ? GameObject.Name : "?")}': {why}");
        }
        return false;
    }

    private void ResetParameters()
    {
        _floats.Clear(); _ints.Clear(); _bools.Clear();
        if (_controller == null) return;
        foreach (var p in _controller.Parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: _floats[p.Name] = p.DefaultFloat; break;
                case AnimatorParameterType.Int: _ints[p.Name] = p.DefaultInt; break;
                case AnimatorParameterType.Bool: _bools[p.Name] = p.DefaultBool; break;
                default: _bools[p.Name] = false; break;
            }
        }
    }

    // states ----------------------------------------------------------------------

    /// <summary>Enters a state at once (no transition), at a normalized time of its first pass.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Error($"Animator on '{(IsAlive ? GameObject.Name : "?")}': {(_controller == null ? "no controller" : $"controller '{_controller.Name}' has no state '{stateName}'")}");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            _pendingPlay = state;
            _pendingNormalized = normalizedTime;
            return;
        }
        Enter(state, normalizedTime);
    }

    private void EnterDefault()
    {
        var name = _controller?.DefaultState;
        var state = name == null ? null : _controller!.FindState(name);
        if (state != null) Enter(state, 0f);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        float t = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * state.Length : 0f;
        _stateTime = t;
        float clipTime = state.Clip == null || state.Clip.Length <= 0 ? 0f
            : state.Loop ? t % state.Clip.Length : Math.Min(t, state.Clip.Length);
        _head.Start(state.Clip, clipTime);
    }

    // moments ---------------------------------------------------------------------

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (_pendingPlay != null)
        {
            var s = _pendingPlay;
            _pendingPlay = null;
            Enter(s, _pendingNormalized);
        }
        else EnterDefault();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    void IAnimationTicker.AnimationTick()
    {
        if (_controller == null || _state == null || !IsActiveAndEnabled) return;
        var state = _state;
        float dt = AnimationSystem.Delta(UpdateMode) * _speed * state.Speed;
        _stateTime += dt;
        int gen = _head.Generation;
        _binder ??= new ClipBinder(GameObject, GameObject.Name);
        _stillOn ??= () => IsActiveAndEnabled;
        _head.Advance(dt, state.Loop, _binder, _stillOn);
        // An event may have switched the state or switched the animator off.
        if (_head.Generation != gen || _state != state || !IsActiveAndEnabled) return;
        var next = FindTransition(state);
        if (next == null) return;
        ConsumeTriggers(next);
        Enter(_controller.FindState(next.To)!, 0f);
    }

    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        foreach (var t in _controller!.AnyStateTransitions)
        {
            if (t.To == state.Name && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        foreach (var t in _controller.TransitionsFrom(state.Name))
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        // by index: a foreach over the read-only list would box its enumerator every frame
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var p = _controller!.FindParameter(c.Parameter)!;
        switch (p.Type)
        {
            case AnimatorParameterType.Trigger:
            case AnimatorParameterType.Bool:
                bool b = _bools[p.Name];
                return c.Mode == AnimatorConditionMode.IfNot ? !b : b;
            case AnimatorParameterType.Int:
                int v = _ints[p.Name];
                int k = (int)MathF.Round(c.Threshold, MidpointRounding.AwayFromZero);
                return c.Mode switch
                {
                    AnimatorConditionMode.Equals => v == k,
                    AnimatorConditionMode.NotEqual => v != k,
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    _ => v < c.Threshold,
                };
            default:
                float f = _floats[p.Name];
                return c.Mode == AnimatorConditionMode.Greater ? f > c.Threshold : f < c.Threshold;
        }
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_controller!.FindParameter(c.Parameter)!.Type == AnimatorParameterType.Trigger)
                _bools[c.Parameter] = false;
    }
}
