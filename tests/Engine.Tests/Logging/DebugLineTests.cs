/*
 * Verifies that Log.Debug with an interpolated string costs nothing while debug lines are off. One
 * test counts how often a hole is evaluated and formatted with the switch on and off; the other
 * measures allocated bytes. The Log switches are static, so they are saved at construction and
 * restored in Dispose.
 */
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Tests.Logging;

public sealed class DebugLineTests : IDisposable
{
    private readonly bool _stdErr = Log.ToStdErr;
    private readonly bool _debug = Log.DebugEnabled;

    public DebugLineTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        Log.DebugEnabled = _debug;
    }

    // Counts how often it is turned into text.
    private sealed class Counted
    {
        public int Formatted;
        public override string ToString() => (++Formatted).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_debug_line_is_formatted_and_written_only_while_debug_lines_are_on(bool on)
    {
        Log.DebugEnabled = on;
        using var sink = new MemoryLogSink();
        var hole = new Counted();
        int evaluated = 0;

        Log.Debug($"count {hole} at {1.5f} and {++evaluated}");

        Assert.Equal(on ? 1 : 0, hole.Formatted);
        Assert.Equal(on ? 1 : 0, evaluated);
        // The first formatting yields 1, and the 1.5 keeps its point.
        Assert.Equal(on ? new[] { (LogLevel.Debug, "count 1 at 1.5 and 1") } : [], sink.Lines);
        Assert.Empty(sink.Infos);
    }

    [Fact]
    public void A_debug_line_while_off_allocates_nothing()
    {
        Log.DebugEnabled = false;
        var hole = new Counted();
        // One call beforehand keeps first-use allocations out of the measurement.
        Log.Debug($"warm {hole} {2.5}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Log.Debug($"line {hole} {i} {2.5}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
