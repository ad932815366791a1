using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;

namespace Spellstroke.Engine.Tests.Core;

/// <summary>
/// An object keeps the answer to the last type it was asked for: every answer must be what a scan of its
/// components gives, through adds, destroys (at the frame's end and at once) and asks for other types between.
/// </summary>
public class ComponentLookupTests
{
    private interface IMarked { }
    private abstract class Kind : Behaviour { }
    private sealed class First : Kind, IMarked { }
    private sealed class Second : Kind { }
    private sealed class Third : Behaviour, IMarked { }

    private static readonly Func<GameObject, Component?>[] Asks =
    {
        o => o.GetComponent<First>(), o => o.GetComponent<Second>(), o => o.GetComponent<Third>(),
        o => o.GetComponent<Kind>(), o => o.GetComponent<IMarked>() as Component, o => o.GetComponent<Behaviour>(),
        o => o.GetComponent<Transform>(),
    };

    private static readonly Type[] AskedTypes =
        { typeof(First), typeof(Second), typeof(Third), typeof(Kind), typeof(IMarked), typeof(Behaviour), typeof(Transform) };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Answers_match_a_scan_through_adds_destroys_and_other_asks(int seed)
    {
        var host = new HeadlessHost();
        var rng = new System.Random(seed);
        var objects = Enumerable.Range(0, 4).Select(i => new GameObject("o" + i)).ToList();
        for (int step = 0; step < 4000; step++)
        {
            var o = objects[rng.Next(objects.Count)];
            switch (rng.Next(10))
            {
                case 0:
                    if (!o.IsDestroyed)
                        _ = rng.Next(3) switch { 0 => (Component)o.AddComponent<First>(), 1 => o.AddComponent<Second>(), _ => o.AddComponent<Third>() };
                    break;
                case 1:
                    var live = o.Components.Where(c => c is Behaviour && !c.IsDestroyed).ToList();
                    if (live.Count > 0) GameObject.Destroy(live[rng.Next(live.Count)]);
                    break;
                case 2: host.Step(); break; // the frame's destroys happen
                case 3:
                    if (rng.Next(60) == 0) GameObject.DestroyImmediate(o);
                    break;
                default:
                    int k = rng.Next(Asks.Length);
                    var expected = o.Components.FirstOrDefault(c => AskedTypes[k].IsInstanceOfType(c) && !c.IsDestroyed);
                    Assert.Same(expected, Asks[k](o));
                    Assert.Same(expected, Asks[k](o)); // asked again at once: the kept answer
                    break;
            }
        }
        Assert.Contains(objects, o => o.IsDestroyed);
    }
}
