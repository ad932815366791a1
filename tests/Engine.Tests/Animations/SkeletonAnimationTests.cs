/*
 * Checks frame-by-frame sprite animation: reading SkeletonData from JSON, and playing it through a
 * SkeletonAnimation that sets the sprite of a SpriteRenderer. Rig builds such an object from the
 * Ghost document, with Lookup standing in for the sprite loader. Playback tests start an animation
 * on track 0, step a HeadlessHost and tell the visible frame from the sprite's name. The parsing
 * tests need no object, and one of them reads the skeleton data delivered with the engine's
 * content.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Animations;

public class SkeletonAnimationTests
{
    private static readonly Texture Tex = new("sheet", 8, 1);

    /// <summary>
    /// Answers any path with a new sprite named after it, so a test can see from Sprite.Name which
    /// frame is shown and which path was asked for.
    /// </summary>
    private static Sprite? Lookup(string path) => new(path, Tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Three animations with different traits: "walking" loops over 0.4 s with a longer last frame,
    /// "appear" runs once for 0.2 s, and "standby" omits the loop flag to exercise its default.
    /// </summary>
    private const string Ghost = """
        {
          "name": "ghost",
          "imageFolder": "Images/Units/ghost",
          "animations": {
            "walking": { "loop": true, "frames": [
              { "sprite": "ghost_walking_00", "duration": 0.1 },
              { "sprite": "ghost_walking_01", "duration": 0.1 },
              { "sprite": "ghost_walking_02", "duration": 0.2 } ] },
            "appear": { "loop": false, "frames": [
              { "sprite": "ghost_appear_00", "duration": 0.1 },
              { "sprite": "ghost_appear_01", "duration": 0.1 } ] },
            "standby": { "frames": [ { "sprite": "ghost_standby_00", "duration": 0.5 } ] }
          }
        }
        """;

    /// <summary>
    /// The data is assigned but nothing is started; each test picks its animation through
    /// AnimationState.
    /// </summary>
    private static (SkeletonAnimation Skel, SpriteRenderer Renderer) Rig()
    {
        var go = new GameObject("skel");
        var r = go.AddComponent<SpriteRenderer>();
        var s = go.AddComponent<SkeletonAnimation>();
        s.SkeletonDataAsset = SkeletonData.FromJson(Ghost, Lookup, "Skeletons/ghost");
        return (s, r);
    }

    [Fact]
    public void Json_gives_named_animations_with_durations_loop_flags_and_sprites_under_the_image_folder()
    {
        var asked = new List<string>();
        var data = SkeletonData.FromJson(Ghost, p => { asked.Add(p); return Lookup(p); }, "Skeletons/ghost");
        Assert.Equal("ghost", data.Name);
        var walking = data.FindAnimation("walking")!;
        Assert.Equal(0.4f, walking.Duration, 5);
        Assert.True(walking.Loop);
        Assert.False(data.FindAnimation("appear")!.Loop);
        // The document gives no loop flag for "standby", so looping is the default.
        Assert.True(data.FindAnimation("standby")!.Loop);
        Assert.Equal("Images/Units/ghost/ghost_walking_02", walking.Frames[2].Sprite!.Name);
        // Frames add up to 3 + 2 + 1, one lookup for each, and the image folder is put in front of
        // the sprite name.
        Assert.Equal(6, asked.Count);
        Assert.All(asked, p => Assert.StartsWith("Images/Units/ghost/", p));
    }

    /// <summary>
    /// Uses the real content root and loader, so it also fails when the data or its images are
    /// missing. The property pattern rejects an absent animation as well as one of zero length.
    /// </summary>
    [Fact]
    public void The_shipped_skeleton_data_reads_with_its_sprites()
    {
        new HeadlessHost();
        var loader = new ResourceLoader(Spellstroke.Engine.Assets.Resources.DefaultContentRoot);
        var data = SkeletonData.FromJson(loader.LoadText("Skeletons/phantom")!, loader.LoadSprite, "Skeletons/phantom");
        foreach (var name in new[] { "standby", "walking", "attack", "die", "appear", "disappear" })
            Assert.True(data.FindAnimation(name) is { Duration: > 0 }, name);
        Assert.False(data.FindAnimation("die")!.Loop);
        Assert.True(data.FindAnimation("walking")!.Frames[0].Sprite!.Rect.Width > 0);
    }

    public static TheoryData<string, string> BadJson => new()
    {
        { """{ "animations": { "a": { "frames": [ { "sprite": "x", "duration": 0 } ] } } }""", "$.animations.a.frames[0].duration" },
        { """{ "animations": { "a": { "frames": [ { "duration": 0.1 } ] } } }""", "$.animations.a.frames[0].sprite" },
        { """{ "animations": { "a": { "loop": 1, "frames": [] } } }""", "$.animations.a.loop" },
        { """{ "animations": { "a": { } } }""", "$.animations.a.frames" },
        { """{ "frames": [] }""", "$.animations" },
        { """{ "animations": { "a": { "frames": [ { "sprite": "missing", "duration": 0.1 } ] } } }""", "no sprite 'missing'" },
        { """{ "animations": { "a": [ """, "skeletons/bad" },
    };

    /// <summary>
    /// Errors must start with the document name and, where the JSON can be parsed, contain the path
    /// of the bad element. The last row is cut off in mid-array, so only the document name can be
    /// expected. The lookup returns null for "missing" to provoke the error for an unknown sprite.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadJson))]
    public void Bad_skeleton_data_is_one_error_naming_document_and_place(string json, string expected)
    {
        var ex = Assert.Throws<JsonDataException>(() =>
            SkeletonData.FromJson(json, p => p == "missing" ? null : Lookup(p), "skeletons/bad"));
        Assert.StartsWith("skeletons/bad", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Frames_switch_by_their_durations_and_a_loop_wraps()
    {
        var host = new HeadlessHost(0.05f);
        var (s, r) = Rig();
        s.AnimationState.SetAnimation(0, "walking", true);
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // The sprite is noted before the step, so the first entry shows that SetAnimation
            // displays frame 0 at once. The last two characters of the name are the frame number.
            seen.Add(r.Sprite!.Name[^2..]);
            host.Step();
        }
        // 0.1 + 0.1 + 0.2 s per pass, in steps of 0.05 s
        Assert.Equal(new[] { "00", "00", "01", "01", "02", "02", "02", "02", "00", "00" }, seen);
        Assert.Equal("walking", s.AnimationName);
        Assert.Equal(0.4f, s.CurrentAnimationDuration, 5);
        // The Skeleton's own lookup yields the duration, and null for an unknown name.
        Assert.Equal(0.4f, s.Skeleton.FindAnimation("walking")!.Value, 5);
        Assert.Null(s.Skeleton.FindAnimation("attack5"));
    }

    /// <summary>
    /// Twenty steps of 0.05 s cover 1 s, five times the length of "appear", so a repeated
    /// completion or a wrap to the first frame would be noticed.
    /// </summary>
    [Fact]
    public void A_non_looping_animation_holds_its_last_frame_and_completes_once()
    {
        var host = new HeadlessHost(0.05f);
        var (s, r) = Rig();
        int completes = 0;
        s.AnimationState.Complete += _ => completes++;
        var e = s.AnimationState.SetAnimation(0, "appear", false)!;
        host.RunFrames(20);
        Assert.EndsWith("appear_01", r.Sprite!.Name);
        Assert.Equal(1, completes);
        Assert.True(e.IsComplete);
    }

    [Fact]
    public void A_looping_animation_completes_each_pass_and_clearing_loop_jumps_to_the_end()
    {
        var host = new HeadlessHost(0.1f);
        var (s, r) = Rig();
        var e = s.AnimationState.SetAnimation(0, "walking", true)!;
        int completes = 0;
        e.Complete += _ => completes++;
        // Raised so that the 0.9 s step passes whole and crosses the ends at 0.4 and 0.8 s in one
        // frame, which must give two completions.
        Time.MaximumDeltaTime = 10f;
        host.Step(0.9f);      // one frame over two passes of 0.4 s
        Assert.Equal(2, completes);
        e.Loop = false;       // what a win pose does with the current animation
        // The elapsed time is already beyond one pass, so without looping the animation goes
        // straight to its last frame and completes a third and final time.
        host.Step();
        Assert.EndsWith("walking_02", r.Sprite!.Name);
        Assert.Equal(3, completes);
        host.RunFrames(5);
        Assert.Equal(3, completes);
    }

    [Fact]
    public void Time_scale_fits_an_animation_into_a_given_time()
    {
        var host = new HeadlessHost(0.05f);
        var (s, r) = Rig();
        s.AnimationState.SetAnimation(0, "walking", false);
        // The duration is read after SetAnimation, since it belongs to the current animation. The
        // scale is 0.4 / 0.2 = 2, so each 0.05 s step advances 0.1 s: frame 01 after one step, 02
        // after two, the end after four.
        s.TimeScale = s.CurrentAnimationDuration / 0.2f;   // fit 0.4 s into 0.2 s
        host.Step();
        Assert.EndsWith("walking_01", r.Sprite!.Name);
        host.Step();
        Assert.EndsWith("walking_02", r.Sprite!.Name);
        Assert.False(s.AnimationState.GetCurrent(0)!.IsComplete);
        host.RunFrames(2);
        Assert.True(s.AnimationState.GetCurrent(0)!.IsComplete);
    }

    /// <summary>
    /// "appear" lasts 0.2 s, four steps of 0.05 s. Three steps still show it, and by the fifth the
    /// queued animation has taken over.
    /// </summary>
    [Fact]
    public void A_queued_animation_follows_the_current_one()
    {
        var host = new HeadlessHost(0.05f);
        var (s, r) = Rig();
        s.AnimationState.SetAnimation(0, "appear", false);
        s.AnimationState.AddAnimation(0, "standby", true);
        host.RunFrames(3);
        Assert.Equal("appear", s.AnimationName);
        host.RunFrames(2);
        Assert.Equal("standby", s.AnimationName);
        Assert.EndsWith("standby_00", r.Sprite!.Name);
    }

    /// <summary>
    /// A failed request returns null and leaves "walking" running. Asking twice gives one error,
    /// which names the skeleton from the data, not the object "skel".
    /// </summary>
    [Fact]
    public void An_unknown_animation_plays_nothing_and_is_reported_once()
    {
        var host = new HeadlessHost();
        using var sink = new MemoryLogSink();
        var (s, _) = Rig();
        s.AnimationState.SetAnimation(0, "walking", true);
        Assert.Null(s.AnimationState.SetAnimation(0, "attack3", true));
        Assert.Null(s.AnimationState.SetAnimation(0, "attack3", true));
        Assert.Equal("walking", s.AnimationName);
        var error = Assert.Single(sink.Errors);
        Assert.Contains("'ghost'", error);
        Assert.Contains("'attack3'", error);
    }
}
