/*
 * Steps three frame animations, SpriteAnimation, ImageAnimation and Fairy, on a host with a fixed
 * frame length and compares the frame index and the sprite shown. The New... helpers build an
 * object while it is inactive, fill in its fields and then activate it, which is when the
 * animation begins. SpriteAnimation and ImageAnimation take a duration for the whole list, Fairy
 * an interval per frame. Frame lengths are exact binary fractions, so a step that should land on
 * an interval does so without rounding error.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>Sprite-frame and image-frame animations: timing, overshoot, play-once ends, restarts.</summary>
public class FrameAnimationTests
{
    // Objects are set up inactive and then switched on, as a template would be.
    private static SpriteAnimation NewSpriteAnimation(List<Sprite> frames, float duration, bool once)
    {
        // The fields must be set before activation, because the first sprite is put on the
        // renderer when the object is switched on, as the check at the end of this helper shows.
        var go = new GameObject("spriteAni");
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        var ani = go.AddComponent<SpriteAnimation>();
        ani.sprites = frames;
        ani.duration = duration;
        ani.isOnce = once;
        go.SetActive(true);
        Assert.Same(frames[0], sr.Sprite);
        return ani;
    }

    private static ImageAnimation NewImageAnimation(List<Sprite> frames, float duration, bool once)
    {
        // Image works on a RectTransform, so the object comes from NewUiObject and not from the
        // plain constructor.
        var go = NewUiObject("imageAni");
        go.SetActive(false);
        go.AddComponent<Image>();
        var ani = go.AddComponent<ImageAnimation>();
        ani.sprites = frames;
        ani.duration = duration;
        ani.isOnce = once;
        go.SetActive(true);
        return ani;
    }

    private static Fairy NewFairy(List<Sprite> stand, List<Sprite> action, float interval)
    {
        // Fairy is handed its renderer through the sr field.
        var go = new GameObject("fairy");
        go.SetActive(false);
        var fairy = go.AddComponent<Fairy>();
        fairy.sr = go.AddComponent<SpriteRenderer>();
        fairy.stand = stand;
        fairy.action = action;
        fairy.aniInterval = interval;
        go.SetActive(true);
        return fairy;
    }

    // 16 frames of 0.125 s: the frame index counts the advances
    [Theory]
    [InlineData(0.09375f, 8, 6, 4)]   // shorter engine frames: the carried time catches up, the dropped time does not
    [InlineData(0.1875f, 5, 5, 5)]    // longer engine frames: one advance per engine frame either way
    [InlineData(0.125f, 8, 8, 8)]
    public void Time_past_a_frame_is_carried_by_SpriteAnimation_and_dropped_by_ImageAnimation_and_Fairy(
        float engineFrame, int frames, int spriteIdx, int droppingIdx)
    {
        // In the first row 8 frames of 0.09375 s make 0.75 s, which is 6 intervals of 0.125 s when
        // the rest is carried. When it is dropped, two engine frames are needed per advance,
        // giving 4. In the second row 5 frames make 0.9375 s, or 7 full intervals, but the index
        // moves only once per engine frame and stops at 5.
        var host = TestWorld.Create(o => o.Frame(engineFrame)).Host;
        var sprite = NewSpriteAnimation(Frames(16), 2f, once: false);
        var image = NewImageAnimation(Frames(16), 2f, once: false);
        var fairy = NewFairy(Frames(16), Frames(2, "act"), 0.125f);

        host.RunFrames(frames);

        Assert.Equal(spriteIdx, sprite.idx);
        Assert.Equal(droppingIdx, image.idx);
        Assert.Equal(droppingIdx, fairy.idx);
        Assert.Same(sprite.sprites[spriteIdx], sprite.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(image.sprites[droppingIdx], image.GetComponent<Image>()!.Sprite);
        Assert.Same(fairy.stand[droppingIdx], fairy.sr!.Sprite);
    }

    [Fact]
    public void A_play_once_SpriteAnimation_holds_its_last_frame_and_reports_at_every_later_interval()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var frames = Frames(4);
        var ani = NewSpriteAnimation(frames, 0.5f, once: true);
        var sr = ani.GetComponent<SpriteRenderer>()!;
        int completed = 0;
        ani.Completed = () => completed++;

        // Four sprites over 0.5 s give 0.125 s each, one engine frame. The first is already
        // showing after activation, so three steps bring up the other three.
        var shown = new List<Sprite?>();
        for (int i = 0; i < 3; i++) { host.Step(); shown.Add(sr.Sprite); }
        Assert.Equal(frames.Skip(1), shown);
        Assert.Equal(frames[3].BoundsSize, sr.Size);

        // This step ends the last sprite's interval: the callback fires, and the index stays at 3
        // instead of wrapping to 0. The component goes on running, so the next interval calls back
        // again.
        host.Step();
        Assert.Equal(1, completed);
        Assert.Equal(3, ani.idx);
        Assert.Same(frames[3], sr.Sprite);
        host.Step();
        Assert.Equal(2, completed);
        Assert.Same(frames[3], sr.Sprite);

        // Switching the object off and on rewinds it to the first sprite.
        ani.GameObject.SetActive(false);
        ani.GameObject.SetActive(true);
        Assert.Equal(0, ani.idx);
        Assert.Same(frames[0], sr.Sprite);
    }

    [Fact]
    public void A_play_once_ImageAnimation_reports_once_disables_itself_and_plays_again_after_a_restart()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var frames = Frames(4);
        var ani = NewImageAnimation(frames, 0.5f, once: true);
        var img = ani.GetComponent<Image>()!;
        int completed = 0;
        ani.Completed = () => completed++;

        host.Step();
        Assert.Same(frames[1], img.Sprite);
        Assert.Equal(ImageType.Sliced, img.Type);
        // Frames makes the sprite at index 1 two pixels wide and four high, hence (2, 4).
        Assert.Equal(new Vector2(2, 4), img.RectTransform.SizeDelta);   // the frame's own size
        host.RunFrames(2);
        Assert.Same(frames[3], img.Sprite);

        // The first of these four steps ends the last interval, reports and disables the
        // component; the other three must not add a second report.
        host.RunFrames(4);
        Assert.Equal(1, completed);
        Assert.False(ani.Enabled);
        Assert.Same(frames[3], img.Sprite);

        ani.Restart();
        // The component disabled itself at its end, so it must be enabled again before it can
        // advance.
        ani.Enabled = true;
        Assert.Same(frames[0], img.Sprite);
        host.Step();
        Assert.Same(frames[1], img.Sprite);
    }

    [Fact]
    public void ImageAnimation_can_keep_the_rect_size()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var ani = NewImageAnimation(Frames(4), 0.5f, once: false);
        ani.needSetNativeSize = false;
        var rt = ani.GetComponent<Image>()!.RectTransform;
        // Set by hand to a size that matches none of the sprites, so a resize on either of the
        // next two advances would show.
        rt.SizeDelta = new Vector2(50, 60);
        host.RunFrames(2);
        Assert.Equal(new Vector2(50, 60), rt.SizeDelta);
    }

    [Fact]
    public void Fairy_plays_its_action_once_then_reports_and_returns_to_stand_by()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var stand = Frames(2, "stand");
        var action = Frames(3, "act");
        var fairy = NewFairy(stand, action, 0.125f);
        int done = 0;
        host.Step();
        Assert.Same(stand[1], fairy.sr!.Sprite);

        fairy.actionDone = () => done++;
        // ToAction changes the list but draws nothing. The next interval advances first and then
        // draws, so action[1] is the first action sprite seen and action[0] is skipped.
        fairy.ToAction();
        Assert.Same(stand[1], fairy.sr.Sprite);   // nothing changes at the call
        host.Step();
        Assert.Same(action[1], fairy.sr.Sprite);
        host.Step();
        Assert.Same(action[2], fairy.sr.Sprite);
        Assert.Equal(0, done);
        // Running past the last action sprite switches back to the stand-by list at index 0 and
        // calls back in the same step.
        host.Step();
        Assert.Equal(1, done);
        Assert.Same(stand[0], fairy.sr.Sprite);
        // The callback is cleared once used, so a caller must set it again before another action
        // if it wants a report.
        Assert.Null(fairy.actionDone);

        host.RunFrames(4);   // two more laps of the stand-by loop
        Assert.Equal(1, done);
        Assert.Same(stand, fairy.current);
    }

    [Fact]
    public void Fairy_without_a_callback_plays_its_action_and_returns()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var stand = Frames(2, "stand");
        var action = Frames(3, "act");
        var fairy = NewFairy(stand, action, 0.125f);
        // With actionDone left null the action must still end: three steps show action[1],
        // action[2] and then stand[0].
        fairy.ToAction();
        host.RunFrames(3);
        Assert.Same(stand[0], fairy.sr!.Sprite);
        Assert.Same(stand, fairy.current);
    }

    [Fact]
    public void Frame_animations_run_on_the_game_clock()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        // At scale 0 the scaled frame time is zero, so ten frames add nothing and the indices stay
        // at 0.
        Time.TimeScale = 0f;
        var sprite = NewSpriteAnimation(Frames(4), 0.5f, once: false);
        var image = NewImageAnimation(Frames(4), 0.5f, once: false);
        var fairy = NewFairy(Frames(4), Frames(2, "act"), 0.125f);
        host.RunFrames(10);
        Assert.Equal(0, sprite.idx);
        Assert.Equal(0, image.idx);
        Assert.Equal(0, fairy.idx);
        // Each frame now adds 0.0625 s, so four frames make 0.25 s, which is two intervals of
        // 0.125 s.
        Time.TimeScale = 0.5f;
        host.RunFrames(4);
        Assert.Equal(2, sprite.idx);
        Assert.Equal(2, image.idx);
        Assert.Equal(2, fairy.idx);
    }
}
