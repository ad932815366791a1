using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The shared frame step: the sprite animation carries the overshoot, the image animation drops it.</summary>
public class FrameStepperTests
{
    [Theory]
    // left, idx, count, interval, dt, carry -> stepped, left after, idx after
    [InlineData(0.1f, 0, 4, 0.1f, 0.05f, true, false, 0.05f, 0)]    // time left: nothing moves
    [InlineData(0.1f, 0, 4, 0.1f, 0.05f, false, false, 0.05f, 0)]
    [InlineData(0.1f, 0, 4, 0.1f, 0.1f, true, true, 0.1f, 1)]       // used up exactly: steps
    [InlineData(0.1f, 0, 4, 0.1f, 0.1f, false, true, 0.1f, 1)]
    [InlineData(0.1f, 0, 4, 0.1f, 0.15f, true, true, 0.05f, 1)]     // carry: the overshoot shortens the next frame
    [InlineData(0.1f, 0, 4, 0.1f, 0.15f, false, true, 0.1f, 1)]     // drop: the next frame gets its full interval
    [InlineData(0.02f, 1, 4, 0.1f, 0.3f, true, true, -0.18f, 2)]    // a debt past one interval still moves one frame
    [InlineData(0.02f, 1, 4, 0.1f, 0.3f, false, true, 0.1f, 2)]
    [InlineData(0.1f, 3, 4, 0.1f, 0.1f, true, true, 0.1f, 0)]       // the last frame wraps to 0
    [InlineData(0.1f, 3, 4, 0.1f, 0.1f, false, true, 0.1f, 0)]
    [InlineData(0.1f, 0, 1, 0.1f, 0.1f, true, true, 0.1f, 0)]       // one frame wraps onto itself
    public void Steps_one_frame_once_the_time_left_is_used_up(
        float left, int idx, int count, float interval, float dt, bool carry, bool stepped, float leftAfter, int idxAfter)
    {
        Assert.Equal(stepped, FrameStepper.Step(ref left, ref idx, count, interval, dt, carry));
        Assert.Equal(leftAfter, left, 5);
        Assert.Equal(idxAfter, idx);
    }
}
