/*
 * Checks the order in which the engine calls a behaviour's moments, from awake to destroy and
 * quit, and how objects are found by name, tag, type and path. Ordering is mainly checked by
 * table: a row of Cases pairs a script, which builds objects and steps a HeadlessHost, with the
 * journal entries it must leave, and Moments_run_in_order runs the row and compares the two lists.
 * The world and the journal are static, so a test makes a new host, and clears the journal if it
 * reads it, before building anything.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.Core;

public class MomentOrderTests
{
    /// <summary>
    /// The list handed back is MomentRecorder.Journal itself, not a copy, so whatever a script adds
    /// or clears later shows in the caller's variable.
    /// </summary>
    private static (HeadlessHost Host, List<string> J) Fresh()
    {
        var host = new HeadlessHost();
        MomentRecorder.Journal.Clear();
        return (host, MomentRecorder.Journal);
    }

    /// <summary>
    /// Templates.Build holds the moments back until the delegate returns. That is why a label set
    /// after AddComponent already shows in "a:awake", and why an object switched off in here stays
    /// asleep.
    /// </summary>
    private static GameObject Built(string label, Transform? parent = null, bool active = true) =>
        Templates.Build(() =>
        {
            var go = new GameObject(label, parent: parent);
            go.AddComponent<MomentRecorder>().Label = label;
            go.SetActive(active);
            return go;
        });

    // Behaviours with only one of the frame moments, beside full recorders.
    private sealed class UpdateOnly : Behaviour
    {
        public string Label = "?";
        protected override void Update() => MomentRecorder.Journal.Add($"{Label}:update");
    }

    private sealed class LateOnly : Behaviour
    {
        public string Label = "?";
        protected override void LateUpdate() => MomentRecorder.Journal.Add($"{Label}:late");
    }

    private static GameObject BuiltWith<T>(string label, Action<T, string> setLabel) where T : Behaviour, new() =>
        Templates.Build(() =>
        {
            var go = new GameObject(label);
            setLabel(go.AddComponent<T>(), label);
            return go;
        });

    public static TheoryData<string, Action<HeadlessHost>, string[]> Cases => new()
    {
        { "update and late update keep creation order across kinds, destroys and later objects", h =>
            {
                // Destroy only queues u, so the second step still writes "u:update" and the third
                // does not. UpdateOnly and LateOnly journal a single moment, which is why awake,
                // enable and start entries appear for a and b alone.
                Built("a");
                var u = BuiltWith<UpdateOnly>("u", (b, l) => b.Label = l);
                BuiltWith<LateOnly>("l", (b, l) => b.Label = l);
                Built("b");
                h.Step();
                MomentRecorder.Journal.Add("|");
                GameObject.Destroy(u);
                h.Step();
                BuiltWith<UpdateOnly>("v", (b, l) => b.Label = l);
                BuiltWith<LateOnly>("m", (b, l) => b.Label = l);
                h.Step();
            },
            new[]
            {
                "a:awake", "a:enable", "b:awake", "b:enable", "a:start", "b:start",
                "a:update", "u:update", "b:update", "a:late", "l:late", "b:late", "|",
                "a:update", "u:update", "b:update", "a:late", "l:late", "b:late",
                "a:update", "b:update", "v:update", "a:late", "l:late", "b:late", "m:late",
            } },
        { "quit reaches the active and enabled only, in creation order", h =>
            {
                // "off" is inactive and the recorder on b is disabled, which leaves a and c to
                // hear the quit.
                Built("a"); Built("off", active: false); Built("b").GetComponent<MomentRecorder>()!.Enabled = false; Built("c");
                h.Step();
                MomentRecorder.Journal.Clear();
                GameLoop.SendApplicationQuit();
            },
            new[] { "a:quit", "c:quit" } },
        { "create", h => { Built("a"); h.Step(); },
            new[] { "a:awake", "a:enable", "a:start", "a:update", "a:late" } },
        { "deactivate", h => { var a = Built("a"); h.Step(); MomentRecorder.Journal.Clear(); a.SetActive(false); h.Step(); },
            new[] { "a:disable" } },
        { "reactivate", h => { var a = Built("a"); h.Step(); a.SetActive(false); MomentRecorder.Journal.Clear(); a.SetActive(true); h.Step(); },
            new[] { "a:enable", "a:update", "a:late" } },
        { "destroy at end of frame", h => { var a = Built("a"); h.Step(); MomentRecorder.Journal.Clear(); GameObject.Destroy(a); MomentRecorder.Journal.Add("queued"); h.Step(); h.Step(); },
            new[] { "queued", "a:update", "a:late", "a:disable", "a:destroy" } },
        { "created inactive wakes on first activation", h => { var a = Built("a", active: false); h.Step(); MomentRecorder.Journal.Add("|"); a.SetActive(true); h.Step(); },
            new[] { "|", "a:awake", "a:enable", "a:start", "a:update", "a:late" } },
        { "never-awake object destroyed has no destroy moment", h => { var a = Built("a", active: false); GameObject.Destroy(a); h.Step(); },
            Array.Empty<string>() },
        { "child under inactive parent", h =>
            {
                // c is active itself but sleeps under p, so the first step writes nothing.
                // Switching p on runs p's awake and enable before c's, and both starts wait for
                // the next step.
                var p = Built("p", active: false);
                Built("c", p.Transform);
                h.Step();
                MomentRecorder.Journal.Add("|");
                p.SetActive(true);
                h.Step();
            },
            new[] { "|", "p:awake", "p:enable", "c:awake", "c:enable", "p:start", "c:start", "p:update", "c:update", "p:late", "c:late" } },
        { "component added to an active object wakes at once", h =>
            {
                var go = Built("a");
                h.Step();
                MomentRecorder.Journal.Clear();
                go.AddComponent<MomentRecorder>().Label = "b";
                MomentRecorder.Journal.Add("|");
                h.Step();
            },
            // awake and enable run inside AddComponent, before the label is set
            new[] { "?:awake", "?:enable", "|", "b:start", "a:update", "b:update", "a:late", "b:late" } },
        { "disabled behaviour: awake but no enable or start", h =>
            {
                // Enabled is already false when the build ends, so awake runs but enable does not,
                // and the first step brings no start or update. Start comes in the first step
                // after enabling.
                var go = Templates.Build(() => { var g = new GameObject("a"); var r = g.AddComponent<MomentRecorder>(); r.Label = "a"; r.Enabled = false; return g; });
                h.Step();
                MomentRecorder.Journal.Add("|");
                go.GetComponent<MomentRecorder>()!.Enabled = true;
                h.Step();
            },
            new[] { "a:awake", "|", "a:enable", "a:start", "a:update", "a:late" } },
        { "scene unload runs disable then destroy", h =>
            {
                // The unload disables both objects before it destroys either, instead of finishing
                // x first. No update entry appears, so neither gets another frame once the unload
                // is asked for.
                SceneManager.Register("S", _ => { Built("x"); Built("y"); });
                SceneManager.LoadSceneNow("S");
                h.Step();
                MomentRecorder.Journal.Clear();
                SceneManager.UnloadSceneAsync("S");
                h.Step();
            },
            new[] { "x:disable", "y:disable", "x:destroy", "y:destroy" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Moments_run_in_order(string name, Action<HeadlessHost> script, string[] expected)
    {
        var (host, journal) = Fresh();
        script(host);
        Assert.True(expected.SequenceEqual(journal), $"{name}: got [{string.Join(", ", journal)}]");
    }

    [Fact]
    public void Build_wakes_components_after_every_component_exists()
    {
        new HeadlessHost();
        // Seen is static and could hold an earlier result. Starting from null makes the assert
        // fail when Awake never ran, as well as when it found no recorder.
        Seer.Seen = null;
        Templates.Build(() =>
        {
            var go = new GameObject("a");
            // Seer goes in before the recorder, so an Awake run inside AddComponent would find
            // none and set Seen to false.
            go.AddComponent<Seer>();
            go.AddComponent<MomentRecorder>();
            return go;
        });
        Assert.True(Seer.Seen);
    }

    private sealed class Seer : Behaviour
    {
        public static bool? Seen;
        protected override void Awake() => Seen = GetComponent<MomentRecorder>() != null;
    }

    [Fact]
    public void Exception_in_a_moment_ends_only_that_call()
    {
        var (host, journal) = Fresh();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        // The thrower precedes the recorder on the same object, so its Update throws before
        // "r:update" is reached. Two such entries after two steps show that the rest of the walk
        // and the next frame both survive.
        Templates.Build(() => { var g = new GameObject("t"); g.AddComponent<Thrower>(); g.AddComponent<MomentRecorder>().Label = "r"; return g; });
        host.Step();
        host.Step();
        Assert.Equal(2, journal.Count(j => j == "r:update"));
        Assert.Contains(sink.Errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents()
    {
        new HeadlessHost();
        var p = new GameObject("p");
        var c = new GameObject("c", parent: p.Transform);
        p.SetActive(false);
        // Switching p off leaves c's own flag alone and changes only the combined state, which is
        // what GameObject.Find goes by.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        Assert.Null(GameObject.Find("c"));
        p.SetActive(true);
        Assert.Same(c, GameObject.Find("c"));
    }

    [Fact]
    public void Finding_by_tag_type_and_path()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a", parent: root.Transform) { Tag = "Mob" };
        var b = new GameObject("b", parent: a.Transform);
        b.AddComponent<MomentRecorder>();
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Same(a, GameObject.FindWithTag("Mob"));
        Assert.NotNull(root.GetComponentInChildren<MomentRecorder>());
        Assert.Same(b.GetComponent<MomentRecorder>(), GameObject.FindObjectOfType<MomentRecorder>());
        // b is still switched on itself but inactive through a, so both searches pass over its
        // recorder unless inactive objects are asked for.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<MomentRecorder>());
        Assert.NotNull(root.GetComponentInChildren<MomentRecorder>(includeInactive: true));
        Assert.Null(GameObject.FindObjectOfType<MomentRecorder>());
    }
}
