/*
 * Serves as the target of the animation tests: clip events call its methods by name, tracks write
 * its public fields, and Calls keeps the order and number of events.
 */
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Tests.Animations;

/// <summary>Records the animation events it receives as "Name" or "Name(arg)".</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    public float Value;
    public int Counter;
    public bool Flag;

    public void Ping() => Calls.Add("Ping");
    public void TakeInt(int v) => Calls.Add($"TakeInt({v})");
    /// <summary>
    /// Invariant culture keeps the decimal point, so "TakeFloat(0.5)" matches on any machine.
    /// </summary>
    public void TakeFloat(float v) => Calls.Add($"TakeFloat({v.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
    public void TakeString(string v) => Calls.Add($"TakeString({v})");
    public void ToActiveFalse() { Calls.Add("ToActiveFalse"); GameObject.SetActive(false); }
    public void LoadStart() => Calls.Add("LoadStart");
    public void AllDone() => Calls.Add("AllDone");
}
