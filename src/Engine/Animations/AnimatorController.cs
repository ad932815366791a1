/*
 * Holds a state machine that is built by Add calls and then read through internal lookups.
 * Parameters and states sit both in a list, which keeps the order added, and in a dictionary for
 * finding them by name. An edit that could affect validity raises a version number, even when it
 * is made on a transition already added. The internal lookups first call EnsureValid, which runs
 * Validate if the version has moved on and then regroups the transitions by source state. States,
 * parameters and transitions may therefore be added in any order, since names are matched up only
 * at validation.
 */
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// An animator's state machine as data: parameters, states, transitions and the default state (the first
/// state added unless set). Shared by every animator that uses it; each animator keeps its own parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _parameterByName = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;

    private int _version;
    /// <summary>
    /// Starts unequal to _version, so the first EnsureValid runs even on a controller nothing was
    /// added to, which then fails for having no states.
    /// </summary>
    private int _checkedVersion = -1;
    private AnimatorTransition[] _anyState = Array.Empty<AnimatorTransition>();
    private readonly Dictionary<string, AnimatorTransition[]> _fromState = new();

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator enters when enabled; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        // Not checked against the states here, so it may name a state added later; Validate
        // reports it if it is still missing. Null goes back to the first state added.
        set { _defaultState = value; Changed(); }
    }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: value));
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: value));
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: value));

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter.Name);
        if (!_parameterByName.TryAdd(parameter.Name, parameter))
            throw new ArgumentException($"animator controller '{Name}': parameter '{parameter.Name}' is declared twice", nameof(parameter));
        _parameters.Add(parameter);
        Changed();
        return this;
    }

    /// <summary>Adds a state; it loops when <paramref name="loop"/> says so, else when its clip loops.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_stateByName.ContainsKey(name))
            throw new ArgumentException($"animator controller '{Name}': state '{name}' is added twice", nameof(name));
        // An explicit loop wins over the clip: false with a looping clip gives false, while null
        // without a clip also gives false. The constructor throws on a negative or non-finite
        // speed, before the state is registered.
        var state = new AnimatorState(name, clip, speed, loop ?? clip?.Loop ?? false);
        _states.Add(state);
        _stateByName[name] = state;
        Changed();
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        // A null source is refused because null in From means any state.
        ArgumentException.ThrowIfNullOrWhiteSpace(from);
        // Changed goes along as a callback, so a condition or exit time put on the transition
        // later also forces a new check.
        return Add(new AnimatorTransition(from, to, Changed));
    }

    public AnimatorTransition AddAnyStateTransition(string to) => Add(new AnimatorTransition(null, to, Changed));

    private AnimatorTransition Add(AnimatorTransition t)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(t.To);
        _transitions.Add(t);
        Changed();
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);
    public AnimatorParameter? FindParameter(string name) => _parameterByName.GetValueOrDefault(name);

    /// <summary>Every problem of the machine, one line each (empty when it is sound).</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (_states.Count == 0) problems.Add($"animator controller '{Name}': no states");
        if (_defaultState != null && !_stateByName.ContainsKey(_defaultState))
            problems.Add($"animator controller '{Name}': default state '{_defaultState}' does not exist");
        foreach (var t in _transitions)
        {
            string where = $"animator controller '{Name}', transition {t}";
            if (t.From != null && !_stateByName.ContainsKey(t.From)) problems.Add($"{where}: no state '{t.From}'");
            if (!_stateByName.ContainsKey(t.To)) problems.Add($"{where}: no state '{t.To}'");
            // With neither, nothing would hold the transition back once its source state is
            // active.
            if (t.Conditions.Count == 0 && !t.HasExitTime) problems.Add($"{where}: needs a condition or an exit time");
            foreach (var c in t.Conditions)
            {
                if (!_parameterByName.TryGetValue(c.Parameter, out var p))
                {
                    problems.Add($"{where}: parameter '{c.Parameter}' is not declared");
                    // An undeclared parameter has no type to test the mode against.
                    continue;
                }
                if (!Fits(p.Type, c.Mode))
                    problems.Add($"{where}: {p.Type} parameter '{p.Name}' cannot be tested with {c.Mode}");
            }
        }
        return problems;
    }

    /// <summary>
    /// The last arm serves Float, which has no equality modes. A Bool tested with Greater, for
    /// example, gives false and so adds a problem.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Int => mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual or AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
    };

    /// <summary>Throws one error listing every problem; checked again only after a change.</summary>
    internal void EnsureValid()
    {
        if (_checkedVersion == _version) return;
        var problems = Validate();
        // Throws before _checkedVersion is set, so an unsound controller throws again on each
        // lookup until a change makes it valid.
        if (problems.Count > 0) throw new InvalidOperationException(string.Join(Environment.NewLine, problems));
        // Where and GroupBy keep the source order, so each array lists its transitions in the
        // order they were added. The arrays are built anew, so one handed out earlier keeps its
        // old content.
        _anyState = _transitions.Where(t => t.From == null).ToArray();
        _fromState.Clear();
        foreach (var g in _transitions.Where(t => t.From != null).GroupBy(t => t.From!))
            _fromState[g.Key] = g.ToArray();
        _checkedVersion = _version;
    }

    internal AnimatorTransition[] AnyStateTransitions { get { EnsureValid(); return _anyState; } }

    /// <summary>
    /// A state with no outgoing transitions gives an empty array, and so does an unknown name. The
    /// cached array itself is returned, so callers must not write to it.
    /// </summary>
    internal AnimatorTransition[] TransitionsFrom(string state)
    {
        EnsureValid();
        return _fromState.TryGetValue(state, out var list) ? list : Array.Empty<AnimatorTransition>();
    }

    /// <summary>
    /// Call this after any edit that Validate or the grouped arrays depend on, or EnsureValid will
    /// go on serving the old result.
    /// </summary>
    private void Changed() => _version++;

    public override string ToString() => $"AnimatorController '{Name}'";
}
