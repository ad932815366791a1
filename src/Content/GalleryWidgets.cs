/*
 * Builds the widget sections of a gallery screen. Each public method places one section on the
 * canvas it is given, at fixed offsets and, below the title, at a height chosen by the caller.
 * Inside a section, closures tie the controls to their captions, so the small state they need,
 * such as a click count, lives as long as the listeners do. The sections neither call one another
 * nor share changing state, so their build order is free. All but the title return one component
 * for the caller to work with, and ongoing motion is left to added components such as
 * GalleryFillSwing and Animator.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using static Spellstroke.Content.GalleryUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content;

/// <summary>The widget sections of the gallery, each a framed panel on the screen canvas.</summary>
internal static class GalleryWidgets
{
    /// <summary>
    /// Names for the scroll rows, read by index. They must stay in groups of four, in the order of
    /// ItemIcons (weapon, armor, accessory, fellow), because Scroll derives the picture from the
    /// same index; inserting one name would pair each later name with the wrong icon.
    /// </summary>
    private static readonly string[] ItemNames =
    {
        "나무 지팡이", "천 로브", "구리 반지", "병아리 알", "철 지팡이", "가죽 로브", "은 반지", "새끼 고양이", "수정 지팡이", "마법사 로브",
        "사파이어 목걸이", "아기 여우", "불꽃 지팡이", "기사 판금", "루비 목걸이", "아기 부엉이", "용의 지팡이", "용의 갑옷", "별의 왕관", "아기 용",
    };

    /// <summary>
    /// Prefixes of the item picture names, picked with i % 4 in Scroll, so a change in order or
    /// count must be matched in ItemNames.
    /// </summary>
    private static readonly string[] ItemIcons = { "weapon", "armor", "accessory", "fellow" };

    public static void Title(Transform canvas)
    {
        // At 680 wide from x 20, the bar spans both columns of panels below it, which run from 20
        // to 350 and from 370 to 700.
        var bar = Place("Title Bar", canvas, 20, 10, 680, 62);
        Picture(bar, Art("Images/UI/Frame/title_bar"));
        Text(bar, "위젯 갤러리 · 주문의 획", 30, Gold, TextAnchor.MiddleCenter, bold: true);
    }

    /// <summary>
    /// Two buttons working on one counter: the green one counts up, the red one resets. The green
    /// one is returned.
    /// </summary>
    public static Button Buttons(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Buttons Panel", "버튼 Button", 20, y, 330, 140);
        var ok = TextButton(panel, "Button OK", "확인", "Images/UI/Button/btn_green", 16, 46, 140, 56);
        var cancel = TextButton(panel, "Button Cancel", "취소", "Images/UI/Button/btn_red", 174, 46, 140, 56);
        var count = Text(panel, "Click Count", 16, 104, 298, 24, "누른 횟수 0", 18, Muted);
        // A captured local, shared by both listeners. Each call of Buttons makes its own counter,
        // so two panels would count apart.
        int clicks = 0;
        // The pre-increment makes the first press show 1; the count sits in a colour tag while the
        // words around it keep the label's own colour.
        ok.OnClick.AddListener(() => count.Text = $"누른 횟수 <color=#7dff8a>{++clicks}</color>");
        cancel.OnClick.AddListener(() => { clicks = 0; count.Text = "누른 횟수 0"; });
        return ok;
    }

    /// <summary>
    /// Three toggles in one group, with a caption naming the chosen one. Returns the group, which
    /// sits on the panel itself.
    /// </summary>
    public static ToggleGroup Toggles(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Toggles Panel", "토글 Toggle", 370, y, 330, 140);
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        // The starting text is written by hand and must name names[0], because the first toggle is
        // switched on below without raising its event.
        var chosen = Text(panel, "Toggle Choice", 16, 104, 298, 24, "선택 불", 18, Muted);
        string[] names = { "불", "물", "풀" };
        for (int i = 0; i < names.Length; i++)
        {
            var root = Place($"Toggle {names[i]}", panel, 16 + i * 102, 46, 96, 56);
            var back = Picture(Place("Background", root, 0, 2, 52, 52), Art("Images/UI/Frame/cell"));
            var mark = Picture(Place("Checkmark", back.RectTransform, 6, 6, 40, 40), Art("Images/UI/Icons/check"));
            mark.RaycastTarget = false;
            Text(root, "Label", 58, 0, 38, 56, names[i], 24, Ink);
            var toggle = root.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = mark;
            // Only the first toggle starts on. This is done without notification and before the
            // listener is added, so building the panel raises no change of the caption.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            // A for loop has a single i shared by its closures, which would be 3 by the time a
            // toggle is pressed; the copy gives each listener its own name.
            string name = names[i];
            // Moving from one toggle to another also reports the one going off, so off events are
            // skipped and only the newly chosen toggle writes the caption.
            toggle.OnValueChanged.AddListener(on => { if (on) chosen.Text = "선택 " + name; });
        }
        return group;
    }

    /// <summary>
    /// A slider put together from its parts: a background, a fill, a handle and a number beside it
    /// that follows the value.
    /// </summary>
    public static Slider Slider(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Slider Panel", "슬라이더 Slider", 20, y, 330, 124);
        var root = Place("Slider", panel, 20, 60, 216, 28);
        Picture(Stretch("Background", root), Art("Images/UI/Bar/bar_back"));
        var fillArea = Stretch("Fill Area", root, 4, 4, 4, 4);
        var fill = Picture(Stretch("Fill", fillArea), Art("Images/UI/Bar/hp_fill"));
        fill.RaycastTarget = false;
        // The insets of 14 at each side leave 188 of the 216 units for the handle's travel, so the
        // wide knob does not run far past the bar's ends.
        var handleArea = Stretch("Handle Slide Area", root, 14, 0, 14, 0);
        var handle = Stretch("Handle", handleArea);
        handle.SizeDelta = new Vector2(38, 12);
        Picture(handle, Art("Images/UI/Bar/joystick_knob"));
        // Starts empty and gets its first text from the slider's own change event below.
        var value = Text(panel, "Slider Value", 248, 56, 70, 36, "", 22, Ink, TextAnchor.MiddleCenter, bold: true);

        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        // Finds the image that the Picture call above put on the handle, so that call has to come
        // first.
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        // Two decimals in the invariant culture, so the number reads 0.65 and not 0,65 under a
        // system culture with a decimal comma.
        slider.OnValueChanged.AddListener(v => value.Text = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        // Set after the listener is attached, because this assignment is what fills the empty
        // number label.
        slider.Value = 0.65f;
        return slider;
    }

    /// <summary>
    /// Two fields, one above the other: the first is empty and shows its placeholder, the second
    /// starts with text. Only the filled one is returned.
    /// </summary>
    public static InputField Inputs(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Input Panel", "입력 InputField", 370, y, 330, 124);
        Field(panel, "Input Empty", 42, "", "이름을 입력하세요");
        return Field(panel, "Input Filled", 82, "마법사 Lv 7", "");
    }

    /// <summary>
    /// Builds one field as a frame with two labels stretched over the same inner area, 14 units in
    /// from the sides, so that the placeholder and the typed text start at the same place.
    /// </summary>
    private static InputField Field(RectTransform panel, string name, float y, string text, string placeholder)
    {
        var root = Place(name, panel, 16, y, 298, 36);
        Picture(root, Art("Images/UI/Frame/tooltip"));
        var hint = Text(Stretch("Placeholder", root, 14, 0, 14, 0), placeholder, 18, Muted);
        var label = Text(Stretch("Text", root, 14, 0, 14, 0), "", 19, Ink);
        var field = root.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 24;
        // Both labels are handed over before Text is set, so the field already knows its parts
        // when the starting text arrives.
        field.TextComponent = label;
        field.Placeholder = hint;
        field.Text = text;
        return field;
    }

    /// <summary>
    /// A vertical list of 20 rows in a masked viewport about 186 units high. The rows are placed by
    /// hand and do not recycle, so the content's height has to be worked out from their number.
    /// </summary>
    public static ScrollRect Scroll(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Scroll Panel", "스크롤 ScrollRect", 20, y, 330, 250);
        var root = Place("Scroll View", panel, 12, 44, 306, 194);
        var viewport = Stretch("Viewport", root, 4, 4, 4, 4);
        Picture(viewport, null, Color.FromBytes(14, 14, 30, 200));
        viewport.GameObject.AddComponent<Mask>();

        const float cell = 40f;
        var content = new RectTransform();
        _ = new GameObject("Content", transform: content, parent: viewport);
        // Anchored to the viewport's top edge and stretched across it, with the pivot at the top:
        // the height grows downwards, and a positive Y scrolls the list up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Width 0 means as wide as the viewport. The height is 20 * 40 + 4 = 804; the extra 4
        // matches the gap above the first row.
        content.SizeDelta = new Vector2(0, ItemNames.Length * cell + 4);
        content.AnchoredPosition = Vector2.Zero;

        for (int i = 0; i < ItemNames.Length; i++)
        {
            var row = new RectTransform();
            _ = new GameObject($"Cell {i + 1:00}", transform: row, parent: content);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-8, cell - 4);
            // Row tops are 40 apart and start 4 down, while each row is 36 high. The last one, i =
            // 19, runs from -764 to -800, which leaves 4 units before the content ends at 804.
            row.AnchoredPosition = new Vector2(0, -4 - i * cell);
            // Every fifth row from the third on gets the selected frame: i = 2, 7, 12 and 17. It
            // is only a look, with no selection behind it.
            Picture(row, Art(i % 5 == 2 ? "Images/UI/Frame/cell_selected" : "Images/UI/Frame/cell"));
            // The remainder picks the kind and the quotient the number: i = 13 gives 13 % 4 = 1
            // and 13 / 4 + 1 = 4, so armor_4. With 20 names the numbers run from 1 to 5, and a
            // picture is needed for each.
            var icon = Picture(Place("Icon", row, 6, 3, 30, 30), Art($"Images/Items/{ItemIcons[i % 4]}_{i / 4 + 1}"));
            icon.RaycastTarget = false;
            Text(row, "Label", 44, 0, 240, cell - 4, $"{i + 1:00}  {ItemNames[i]}", 18, Ink);
        }

        // The starting offset is set once the view has its content. At 62 the viewport's top edge
        // falls inside the second row, which spans 44 to 80, and cuts it in half.
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        // start a little way down so the mask's edge cuts a cell
        content.AnchoredPosition = new Vector2(0, 62);
        return scroll;
    }

    /// <summary>
    /// Shows the image modes side by side: plain, sliced, and filled as a ring, a bar and a column.
    /// The returned component holds the three filled images, which start at 0.7.
    /// </summary>
    public static GalleryFillSwing Images(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Image Panel", "이미지 Image", 370, y, 330, 250);
        Picture(Place("Simple Image", panel, 24, 48, 72, 72), Art("Images/UI/SkillIcon/skill_fireball")).PreserveAspect = true;
        Picture(Place("Sliced Image", panel, 118, 48, 104, 72), Art("Images/UI/Frame/panel_light"));

        var ringAt = Place("Radial Back", panel, 236, 48, 72, 72);
        // The ring is drawn faintly first, so the part not covered by the fill on top of it can
        // still be seen.
        Picture(ringAt, Art("Images/UI/Bar/gauge_ring"), Color.FromBytes(255, 255, 255, 90));
        var radial = Picture(Stretch("Radial Fill", ringAt), Art("Images/UI/Bar/gauge_ring_fill"));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.7f;

        Text(panel, "Caption Simple", 16, 122, 88, 24, "단순", 17, Muted, TextAnchor.MiddleCenter);
        Text(panel, "Caption Sliced", 118, 122, 104, 24, "9분할", 17, Muted, TextAnchor.MiddleCenter);
        Text(panel, "Caption Radial", 228, 122, 88, 24, "원형 채움", 17, Muted, TextAnchor.MiddleCenter);

        var barBack = Place("Horizontal Back", panel, 16, 166, 196, 24);
        Picture(barBack, Art("Images/UI/Bar/bar_back"));
        var horizontal = Picture(Stretch("Horizontal Fill", barBack, 4, 4, 4, 4), Art("Images/UI/Bar/hp_fill"));
        horizontal.Type = ImageType.Filled;
        horizontal.FillMethod = FillMethod.Horizontal;
        horizontal.FillAmount = 0.7f;
        Text(panel, "Caption Horizontal", 16, 196, 196, 24, "가로 채움", 17, Muted, TextAnchor.MiddleCenter);

        var columnBack = Place("Vertical Back", panel, 236, 148, 28, 90);
        Picture(columnBack, Art("Images/UI/Bar/bar_back"));
        var vertical = Picture(Stretch("Vertical Fill", columnBack, 4, 4, 4, 4), Art("Images/UI/Bar/mp_fill"));
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.7f;
        Text(panel, "Caption Vertical", 270, 180, 50, 24, "세로", 17, Muted);

        var swing = panel.GameObject.AddComponent<GalleryFillSwing>();
        // Only the filled images are handed over; the plain and sliced ones have no fill to
        // change.
        swing.Images.AddRange(new[] { radial, horizontal, vertical });
        return swing;
    }

    /// <summary>
    /// Two samples in one panel: a CanvasGroup that fades and disables what is under it, and a Mask
    /// that crops a large picture. Returns the group.
    /// </summary>
    public static CanvasGroup GroupAndMask(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Group Panel", "그룹 · 마스크", 20, y, 330, 130);
        var faded = Place("Faded Group", panel, 16, 46, 150, 76);
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        // Alpha and Interactable are set once on the parent and reach the button and the caption
        // through the group, so neither child needs settings of its own.
        group.Alpha = 0.45f;
        group.Interactable = false;
        TextButton(faded, "Locked Button", "잠김", "Images/UI/Button/btn_blue", 0, 0, 150, 48);
        Text(faded, "Group Caption", 0, 50, 150, 24, "알파 0.45 · 비활성", 16, Ink, TextAnchor.MiddleCenter);

        var frame = Place("Mask Frame", panel, 186, 44, 128, 78);
        Picture(frame, Art("Images/UI/Frame/panel_light"));
        // Seven units inside the 128 by 78 frame, the window is 114 by 64. The portrait placed at
        // -45, -75 therefore shows only the part from 45 to 159 across and from 75 to 139 down.
        var window = Stretch("Mask Window", frame, 7, 7, 7, 7);
        Picture(window, null, Color.FromBytes(40, 52, 90));
        window.GameObject.AddComponent<Mask>();
        // far larger than its window: only the face shows
        Picture(Place("Masked Portrait", window, -45, -75, 204, 255), Art("Images/UI/Portrait/hero/big")).PreserveAspect = true;
        return group;
    }

    public static Label RichLabel(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Label Panel", "라벨 Label", 370, y, 330, 130);
        // The text exercises the colour tag's spellings: a bare hex value, a quoted name after a
        // space, a double-quoted hex value and a bare name. The second line nests one tag in
        // another, so closing the inner one has to bring yellow back, not the label's own colour.
        var label = Text(panel, "Rich Label", 16, 38, 298, 56,
            "<color=#ff7a7a>빨강</color> · <color ='green'>초록</color> · <color=\"#7ab8ff\">파랑</color>\n" +
            "<color=yellow>노랑 속 <color=orange>주황</color> 다시 노랑</color> · 한글",
            21, Ink, TextAnchor.MiddleLeft);
        label.LineSpacing = 1.1f;
        var outlined = Text(panel, "Outlined Label", 16, 92, 298, 26, "테두리 글자 Outline", 21, Color.White, bold: true);
        outlined.OutlineColor = Color.FromBytes(200, 60, 140);
        outlined.OutlineWidth = 3;
        return label;
    }

    /// <summary>An animator walking an icon across the panel; the clip's events turn a card over by name.</summary>
    public static Animator Animated(Transform canvas, float y)
    {
        var panel = Panel(canvas, "Animator Panel", "애니메이터 Animator", 20, y, 680, 104);
        var state = Text(panel, "Animator State", 300, 8, 364, 30, "", 18, Muted, TextAnchor.MiddleRight);
        // The animator sits on this stage, and the clips reach the icon through the name "Runner",
        // so renaming that child means changing the tracks too.
        var stage = Place("Animator Stage", panel, 16, 42, 648, 54);
        var runnerRect = Place("Runner", stage, 0, 3, 48, 48);
        runnerRect.Pivot = new Vector2(0.5f, 0.5f); // pulses about its middle
        var runner = Picture(runnerRect, Art("Images/UI/SkillIcon/skill_magic_missile"));
        runner.RaycastTarget = false;
        var faceBack = Place("Card", stage, 468, 2, 180, 50);
        Picture(faceBack, Art("Images/UI/Frame/cell"));
        var face = Text(faceBack, GalleryFlipCard.Front, 24, Color.FromBytes(120, 230, 150), TextAnchor.MiddleCenter, bold: true);

        // One lap takes two seconds and ends where it began, so the loop has no jump. Y -27 is the
        // middle of the 54 high stage, and x 24 to 424 keeps the 48 wide icon between the stage's
        // left edge and the card at 468. The two events fall halfway through each leg.
        var walk = new AnimationClip("gallery walk", 2f, loop: true)
            .Add(new Vector2Track("Runner", typeof(RectTransform), nameof(RectTransform.AnchoredPosition), new[]
            {
                new Keyframe<Vector2>(0f, new Vector2(24, -27)),
                new Keyframe<Vector2>(1f, new Vector2(424, -27)),
                new Keyframe<Vector2>(2f, new Vector2(24, -27)),
            }))
            .AddEvent(0.5f, "FlipFace")
            .AddEvent(1.5f, "FlipFace");
        // Plays once, for 0.6 seconds, and ends at the scale and colour it started with, so
        // returning to the walk leaves nothing behind. At its peak the icon is 48 * 1.4, about 67
        // units wide.
        var pulse = new AnimationClip("gallery pulse", 0.6f)
            .Add(Vector3Track.LocalScale("Runner", new[]
            {
                new Keyframe<Vector3>(0f, Vector3.One),
                new Keyframe<Vector3>(0.3f, new Vector3(1.4f, 1.4f, 1)),
                new Keyframe<Vector3>(0.6f, Vector3.One),
            }))
            .Add(new ColorTrack("Runner", typeof(Image), nameof(Engine.UI.Image.Color), new[]
            {
                new Keyframe<Color>(0f, Color.White),
                new Keyframe<Color>(0.3f, Gold),
                new Keyframe<Color>(0.6f, Color.White),
            }));

        var controller = new AnimatorController("gallery runner").AddTrigger("Pulse");
        controller.AddState("Walk", walk);
        controller.AddState("Pulse", pulse);
        // Walking goes on until the caller sets the "Pulse" trigger on the returned animator.
        controller.AddTransition("Walk", "Pulse").When("Pulse");
        // An exit time of 1 is the clip's full length, so the pulse plays out before the walk
        // takes over again, with no trigger needed.
        controller.AddTransition("Pulse", "Walk").WithExitTime(1f);

        // The card's behaviour shares the stage object with the animator, where the walk clip's
        // "FlipFace" events are raised; its face and state labels are set before the animator is
        // added.
        var card = stage.GameObject.AddComponent<GalleryFlipCard>();
        card.Face = face;
        card.State = state;
        var animator = stage.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
