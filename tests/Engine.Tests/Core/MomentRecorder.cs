/*
 * Gives the engine tests a behaviour whose eight moments each append one entry to a static list,
 * so the order of calls across many objects reads back as one sequence.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.Core;

/// <summary>Writes "name:moment" into a shared journal for each moment.</summary>
public sealed class MomentRecorder : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read when a moment fires, so moments that run before it is set write "?".
    /// </summary>
    public string Label = "?";

    protected override void Awake() => Journal.Add($"{Label}:awake");
    protected override void OnEnable() => Journal.Add($"{Label}:enable");
    protected override void Start() => Journal.Add($"{Label}:start");
    protected override void Update() => Journal.Add($"{Label}:update");
    protected override void LateUpdate() => Journal.Add($"{Label}:late");
    protected override void OnDisable() => Journal.Add($"{Label}:disable");
    protected override void OnDestroy() => Journal.Add($"{Label}:destroy");
    protected override void OnApplicationQuit() => Journal.Add($"{Label}:quit");
}
