/*
 * Integer and double draws take from one queue, so the values must be given in the order in which
 * the code under test draws them.
 */
namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>
/// A random source whose uniform values (<see cref="Spellstroke.Engine.Random.GameRandom.Value"/>) are given in
/// order, then 0; it counts every draw.
/// </summary>
internal sealed class ScriptedRandom : System.Random
{
    private const int Steps = 1 << 24;
    private readonly Queue<double> _values;

    public ScriptedRandom(params double[] values) => _values = new Queue<double>(values);

    public int Draws { get; private set; }

    public void Push(params double[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public override int Next(int maxValue)
    {
        Draws++;
        double v = _values.Count > 0 ? _values.Dequeue() : 0;
        // Both ends can be reached: 0 gives 0 and 1 gives maxValue - 1, while 0.5 with a maxValue
        // of 5 gives 2.
        return maxValue == Steps + 1 ? (int)Math.Round(v * Steps) : (int)(v * (maxValue - 1));
    }

    public override int Next(int minValue, int maxValue) => minValue + Next(maxValue - minValue);

    public override double NextDouble()
    {
        Draws++;
        return _values.Count > 0 ? _values.Dequeue() : 0;
    }
}
