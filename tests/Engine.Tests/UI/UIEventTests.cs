/*
 * Checks that UIEvent calls its listeners in the order they were added, and that a call already
 * running is not affected by changes to the list.
 */
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_made_during_a_call_apply_from_the_next_call()
    {
        var e = new UIEvent<int>();
        var seen = new List<string>();
        void Late(int v) => seen.Add($"late {v}");
        void Second(int v) => seen.Add($"second {v}");
        e.AddListener(v =>
        {
            seen.Add($"first {v}");
            if (v == 1) { e.AddListener(Late); e.RemoveListener(Second); }
        });
        e.AddListener(Second);
        // Added twice, so it runs twice in the first call. The single RemoveListener takes out
        // both entries, leaving the first listener and Late.
        e.AddListener(Second);

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(["first 1", "second 1", "second 1", "first 2", "late 2"], seen);
        Assert.Equal(2, e.ListenerCount);
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(5, seen.Count);
    }
}
