/*
 * Checks that clip tracks write the right values into fields, properties, transforms, sprites and
 * active flags. Rig builds a root with a child "door" and a player whose clip holds one track; a
 * HeadlessHost step moves the clip to a time, and the test reads the target back. Track paths are
 * relative to the player's object, with an empty path meaning that object. Tracks that cannot be
 * bound must be logged once instead of throwing. The last test drives a track through an Animator
 * state in place of the player.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Animations;

public class ClipTrackTests
{
    /// <summary>
    /// Shortens the key tables; a key is linear unless told otherwise, and its interpolation
    /// governs the stretch up to the next key.
    /// </summary>
    private static Keyframe<T> K<T>(float t, T v, KeyInterpolation i = KeyInterpolation.Linear) => new(t, v, i);

    /// <summary>An object with a receiver and a child "door" that also has one; the clip is 1 s long.</summary>
    private static (GameObject Root, GameObject Door, Spellstroke.Engine.Animations.Animation Player) Rig(AnimationTrack track)
    {
        var root = new GameObject("root");
        root.AddComponent<EventReceiver>();
        var door = new GameObject("door", parent: root.Transform);
        // The same component sits on root and door, so a track that resolved its path to the wrong
        // object would leave the expected one unchanged.
        door.AddComponent<EventReceiver>();
        // The depth of 5 is there for the 2D position tracks, which must change x and y and leave
        // z as it was.
        door.Transform.LocalPosition = new Vector3(0, 0, 5);
        var player = root.AddComponent<Spellstroke.Engine.Animations.Animation>();
        player.Clip = new AnimationClip("c", 1f).Add(track);
        player.Play();
        return (root, door, player);
    }

    /// <summary>
    /// Each row gives a track, a way to read its target, the clip time and the value expected
    /// there. A linear key pair 0 to 4 at 0.4 s gives 1.6, which an int field receives as 2.
    /// Constant keys at 0, 0.3 and 0.6 s give 1 at 0.45 s, the value of the key last passed. Before
    /// the first key its value applies, and where two keys share a time the later one wins.
    /// </summary>
    public static TheoryData<string, Func<AnimationTrack>, Func<GameObject, GameObject, object>, float, object> Tracks => new()
    {
        // a float field, linear
        { "float linear halfway", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0f, 0f), K(1f, 10f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Value, 0.5f, 5f },
        { "float before the first key", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0.5f, 2f), K(1f, 4f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Value, 0.25f, 2f },
        { "float constant holds", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0f, 1f, KeyInterpolation.Constant), K(1f, 9f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Value, 0.9f, 1f },
        // an int counter stepped by constant keys (a spawn group's counter)
        { "int counter steps", () => new FloatTrack("door", typeof(EventReceiver), nameof(EventReceiver.Counter), new[] { K(0f, 0f, KeyInterpolation.Constant), K(0.3f, 1f, KeyInterpolation.Constant), K(0.6f, 2f, KeyInterpolation.Constant) }),
            (r, d) => d.GetComponent<EventReceiver>()!.Counter, 0.45f, 1 },
        { "int rounds a linear value", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Counter), new[] { K(0f, 0f), K(1f, 4f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Counter, 0.4f, 2 },
        { "bool field", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Flag), new[] { K(0f, 0f), K(1f, 1f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Flag, 0.6f, true },
        // an active flag on a child
        { "child deactivated", () => new ActiveTrack("door", new[] { K(0f, true), K(0.5f, false) }),
            (r, d) => d.ActiveSelf, 0.6f, false },
        { "child still active", () => new ActiveTrack("door", new[] { K(0f, true), K(0.5f, false) }),
            (r, d) => d.ActiveSelf, 0.4f, true },
        // positions
        { "position linear", () => Vector3Track.LocalPosition("door", new[] { K(0f, Vector3.Zero), K(1f, new Vector3(2, 4, 6)) }),
            (r, d) => d.Transform.LocalPosition, 0.5f, new Vector3(1, 2, 3) },
        { "position constant", () => Vector3Track.LocalPosition("door", new[] { K(0f, Vector3.Zero, KeyInterpolation.Constant), K(1f, new Vector3(2, 4, 6)) }),
            (r, d) => d.Transform.LocalPosition, 0.99f, Vector3.Zero },
        { "2D position keeps depth", () => Vector2Track.LocalPosition("door", new[] { K(0f, Vector2.Zero), K(1f, new Vector2(2, 4)) }),
            (r, d) => d.Transform.LocalPosition, 0.5f, new Vector3(1, 2, 5) },
        { "after the last key the last value holds", () => Vector2Track.LocalPosition("door", new[] { K(0f, Vector2.Zero), K(0.5f, new Vector2(2, 4)) }),
            (r, d) => d.Transform.LocalPosition, 0.9f, new Vector3(2, 4, 5) },
        { "keys at one time make a step", () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0f, 0f), K(0.5f, 1f), K(0.5f, 8f), K(1f, 8f) }),
            (r, d) => r.GetComponent<EventReceiver>()!.Value, 0.5f, 8f },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_writes_its_value_at_the_clip_time(string name, Func<AnimationTrack> track, Func<GameObject, GameObject, object> read, float time, object expected)
    {
        var host = new HeadlessHost();
        // Without the higher clamp a single step of up to 0.99 s could be cut short and the clip
        // would be read at an earlier time.
        Time.MaximumDeltaTime = 10f;
        var (root, door, _) = Rig(track());
        host.Step(time);
        var actual = read(root, door);
        // The values arrive boxed, so the expected type picks the comparison: floats and vectors
        // within a tolerance of 1e-4, ints and bools exactly. In the default case the types must
        // match too, as a boxed 1 does not equal a boxed 1f.
        switch (expected)
        {
            case float f: Assert.True(Math.Abs(f - (float)actual) < 1e-4f, $"{name}: {actual}"); break;
            case Vector3 v: Assert.True(Vector3.Distance(v, (Vector3)actual) < 1e-4f, $"{name}: {actual}"); break;
            default: Assert.True(Equals(expected, actual), $"{name}: {actual}"); break;
        }
    }

    /// <summary>
    /// Two tracks on one clip write to the same renderer. Sprites cannot be blended, so the first
    /// stays until the key at 0.5 s although its keys carry the default linear mode.
    /// </summary>
    [Fact]
    public void A_sprite_track_swaps_sprites_and_a_colour_track_blends()
    {
        var host = new HeadlessHost();
        Time.MaximumDeltaTime = 10f;
        var tex = new Texture("t", 2, 2);
        var s1 = new Sprite("s1", tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var s2 = new Sprite("s2", tex, new Rect(1, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var go = new GameObject("fx");
        var sr = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<Spellstroke.Engine.Animations.Animation>();
        player.Clip = new AnimationClip("fx", 1f)
            .Add(new SpriteTrack("", typeof(SpriteRenderer), new[] { K<Sprite?>(0f, s1), K<Sprite?>(0.5f, s2) }))
            .Add(new ColorTrack("", typeof(SpriteRenderer), nameof(SpriteRenderer.Color), new[] { K(0f, Color.White), K(1f, Color.White.WithAlpha(0f)) }));
        player.Play();
        host.Step(0.25f);
        Assert.Same(s1, sr.Sprite);
        // Alpha runs from 1 to 0 over 1 s, so 0.25 s leaves 0.75. The next step brings the clip to
        // 0.75 s, past the second sprite key.
        Assert.Equal(0.75f, sr.Color.A, 3);
        host.Step(0.5f);
        Assert.Same(s2, sr.Sprite);
    }

    /// <summary>
    /// Five ways a track can fail to find a writable target: an unknown member, a member that is
    /// read-only, a value of another type, a missing child object and a missing component.
    /// </summary>
    public static TheoryData<Func<AnimationTrack>, string> BadTracks => new()
    {
        { () => new FloatTrack("", typeof(EventReceiver), "NoSuchField", new[] { K(0f, 1f) }), "has no field or property 'NoSuchField'" },
        { () => new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Calls), new[] { K(0f, 1f) }), "cannot be written" },
        { () => new ColorTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0f, Color.Red) }), "is Single; this track writes Color" },
        { () => new ActiveTrack("nobody/here", new[] { K(0f, false) }), "no object at path 'nobody/here'" },
        { () => new FloatTrack("door", typeof(SpriteRenderer), nameof(SpriteRenderer.SortingOrder), new[] { K(0f, 1f) }), "no SpriteRenderer on 'door'" },
    };

    /// <summary>
    /// The track would be applied in each of the 30 frames, so a single error shows that the
    /// failure is remembered. The message names the object that plays the clip, even when the track
    /// aims at a child.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTracks))]
    public void A_track_that_cannot_be_written_is_reported_once_naming_clip_and_track(Func<AnimationTrack> track, string expected)
    {
        var host = new HeadlessHost();
        using var sink = new MemoryLogSink();
        Rig(track());
        host.RunFrames(30);
        var error = Assert.Single(sink.Errors);
        Assert.Contains("clip 'c' on 'root'", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The first step takes the transition and leaves the new clip at time 0. Three more steps of
    /// 0.25 s therefore read 0.75, and a further two reach 1.25 s, which wraps to 0.25.
    /// </summary>
    [Fact]
    public void An_animator_state_writes_its_clip_tracks()
    {
        var host = new HeadlessHost(0.25f);
        var go = new GameObject("hp");
        var r = go.AddComponent<EventReceiver>();
        var blink = new AnimationClip("blink", 1f, loop: true)
            .Add(new FloatTrack("", typeof(EventReceiver), nameof(EventReceiver.Value), new[] { K(0f, 0f), K(1f, 1f) }));
        var c = new AnimatorController("hp").AddBool("flashHP");
        c.AddState("Idle");
        c.AddState("Flash", blink);
        c.AddTransition("Idle", "Flash").When("flashHP");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        a.SetBool("flashHP", true);
        host.Step();
        Assert.True(a.IsInState("Flash"));
        host.RunFrames(3);
        Assert.Equal(0.75f, r.Value, 3);
        host.RunFrames(2);
        Assert.Equal(0.25f, r.Value, 3);
    }
}
