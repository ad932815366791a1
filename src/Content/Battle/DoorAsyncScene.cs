/*
 * Builds the door transition as two sliding images driven by a two-state animator. Build parks the
 * leaves outside the view and puts the Animator and the AddictiveLoadingScene on their shared
 * parent, then assigns the state machine made by Controller. Close runs first and raises LoadStart
 * at its end; LoadDoneTrigger leads to Open, which ends by raising AllDone. The clips find the
 * leaves by object name, so the names in Build and Controller must match.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Content.Battle;

/// <summary>
/// "DoorAsync": two door leaves close over the screen, the scenes are swapped behind them ("LoadStart"),
/// and on "loadDone" they open again and the transition ends ("AllDone").
/// </summary>
internal static class DoorAsyncScene
{
    public const float CloseTime = 0.5f;
    public const float OpenTime = 0.5f;

    /// <summary>
    /// Both the leaf's width and its travel: at position 0 the two leaves together cover 720 canvas
    /// units, and a shift of 360 moves each one fully past its edge.
    /// </summary>
    private const float LeafWidth = 360f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Overlay("DoorCanvas", 100);
        var doors = Ui.Stretch("Doors", canvas.Transform);
        var left = Leaf("DoorLeft", doors, "Images/UI/Stage/door_left", new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        var right = Leaf("DoorRight", doors, "Images/UI/Stage/door_right", new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        // These match the first keyframes of Close, so the leaves do not jump when it starts.
        left.AnchoredPosition = new Vector2(-LeafWidth, 0);
        right.AnchoredPosition = new Vector2(LeafWidth, 0);

        var anim = doors.GameObject.AddComponent<Animator>();
        var loader = doors.GameObject.AddComponent<AddictiveLoadingScene>();
        loader.anim = anim;
        loader.loadSceneName = BattleContent.DoorSceneName;
        anim.Controller = Controller();
    }

    /// <summary>Close (ends with "LoadStart"), held closed until "loadDone", then Open (ends with "AllDone").</summary>
    internal static AnimatorController Controller()
    {
        var close = new AnimationClip("DoorClose", CloseTime)
            .Add(Slide("DoorLeft", -LeafWidth, 0, CloseTime))
            .Add(Slide("DoorRight", LeafWidth, 0, CloseTime))
            .AddEvent(CloseTime, nameof(AddictiveLoadingScene.LoadStart));
        // Starts from 0, where Close left the leaves, and mirrors its movement back to the parked
        // positions.
        var open = new AnimationClip("DoorOpen", OpenTime)
            .Add(Slide("DoorLeft", 0, -LeafWidth, OpenTime))
            .Add(Slide("DoorRight", 0, LeafWidth, OpenTime))
            .AddEvent(OpenTime, nameof(AddictiveLoadingScene.AllDone));

        var c = new AnimatorController("DoorAsync").AddTrigger(AddictiveLoadingScene.LoadDoneTrigger);
        // Without looping, the closed pose can hold during the load and LoadStart is not raised
        // again by a repeat.
        c.AddState("Close", close, loop: false);
        c.AddState("Open", open, loop: false);
        c.DefaultState = "Close";
        c.AddTransition("Close", "Open").When(AddictiveLoadingScene.LoadDoneTrigger);
        return c;
    }

    /// <summary>
    /// Moves a leaf along x only, with y kept at 0; Slide("DoorLeft", -360, 0, 0.5) goes from
    /// (-360, 0) to (0, 0) in half a second.
    /// </summary>
    private static Vector2Track Slide(string path, float from, float to, float time) =>
        new(path, typeof(RectTransform), nameof(RectTransform.AnchoredPosition),
            [new Keyframe<Vector2>(0, new Vector2(from, 0)), new Keyframe<Vector2>(time, new Vector2(to, 0))]);

    /// <summary>
    /// Only the anchor's X is used: the vertical anchors run from 0 to 1 with a zero height delta,
    /// so the leaf takes its parent's full height at a fixed width.
    /// </summary>
    private static RectTransform Leaf(string name, Transform parent, string sprite, Vector2 anchor, Vector2 pivot)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = new Vector2(anchor.X, 0);
        rt.AnchorMax = new Vector2(anchor.X, 1);
        rt.Pivot = pivot;
        rt.SizeDelta = new Vector2(LeafWidth, 0);
        var img = go.AddComponent<Image>();
        img.Sprite = Resources.LoadSprite(sprite);
        return rt;
    }
}
