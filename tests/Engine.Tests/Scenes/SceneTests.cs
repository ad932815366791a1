/*
 * Checks scene loading and templates on a HeadlessHost. Fresh registers two scenes whose builders
 * each create one labelled MomentRecorder, and the tests load them, step the host and look at the
 * objects, the active scene and the recorder's journal. Loads made with LoadScene or
 * LoadSceneAsync are checked after a step, while LoadSceneNow is relied on at once.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Tests.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.Scenes;

public class SceneTests
{
    private static HeadlessHost Fresh()
    {
        var h = new HeadlessHost();
        // The journal is static, so entries from an earlier test would otherwise remain in it.
        MomentRecorder.Journal.Clear();
        SceneManager.Register("A", _ => new GameObject("inA").AddComponent<MomentRecorder>().Label = "a");
        SceneManager.Register("B", _ => new GameObject("inB").AddComponent<MomentRecorder>().Label = "b");
        return h;
    }

    [Fact]
    public void Additive_async_load_is_done_only_after_a_frame()
    {
        var host = Fresh();
        SceneManager.LoadSceneNow("A");
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("inB"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.NotNull(GameObject.Find("inA"));
        // An additive load leaves the active scene as it was and raises the count to 2.
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_kept_objects()
    {
        var host = Fresh();
        SceneManager.LoadSceneNow("A");
        var kept = new GameObject("kept");
        kept.AddComponent<MomentRecorder>().Label = "k";
        GameObject.DontDestroyOnLoad(kept);
        host.Step();
        // Cleared after the setup step, so the entries checked below come from the scene change
        // alone.
        MomentRecorder.Journal.Clear();
        SceneManager.LoadScene("B");
        host.Step();
        Assert.Null(GameObject.Find("inA"));
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Contains("a:destroy", MomentRecorder.Journal);
        Assert.DoesNotContain("k:disable", MomentRecorder.Journal);
    }

    [Fact]
    public void New_objects_go_to_the_active_scene_and_routine_waits_on_the_operation()
    {
        var host = Fresh();
        SceneManager.LoadSceneNow("A");
        var driver = new GameObject("driver").AddComponent<Waiter>();
        host.Step();
        // Load runs to its yield on frame 1; the operation finishes during the next step and the
        // routine resumes in that same frame, so DoneFrame is 2.
        driver.StartCoroutine(driver.Load());
        host.RunFrames(3);
        Assert.Equal(2, driver.DoneFrame);
        Assert.Equal("A", driver.GameObject.Scene.Name);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays -1 if the routine does not get past the load.
        /// </summary>
        public int DoneFrame = -1;
        public System.Collections.IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
            DoneFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Unregistered_scene_is_an_error_and_a_done_operation()
    {
        Fresh();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var op = SceneManager.LoadSceneAsync("Nope");
        // Done without a step, so a routine waiting on a failed load is not left hanging.
        Assert.True(op.IsDone);
        Assert.Contains(sink.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Template_instantiates_under_parent_and_clones_fresh()
    {
        new HeadlessHost();
        Templates.Register("Prefebs/Thing", parent =>
        {
            var go = new GameObject("Thing", parent: parent);
            new GameObject("Child", parent: go.Transform);
            return go;
        });
        var parent = new GameObject("parent");
        var a = Templates.Instantiate("Prefebs/Thing", parent.Transform)!;
        Assert.Same(parent.Transform, a.Transform.Parent);
        a.Name = "renamed";
        var b = Templates.Clone(a)!;
        // The clone is named Thing although its source was renamed: it is built anew from the
        // template, child included, not copied from the object's present state.
        Assert.Equal("Thing", b.Name);
        Assert.NotNull(b.Transform.Find("Child"));
    }
}
