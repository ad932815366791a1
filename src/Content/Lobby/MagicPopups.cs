/*
 * Builds the skill page's two popups in code. Each builder stretches a root over the page, lays
 * the shade first so the panel draws above it, adds the popup component and fills its public
 * fields with the widgets it creates. Buttons only forward clicks to methods of that component,
 * which holds the behaviour. Neither builder hides its root, so whether a popup starts visible is
 * left to the caller.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.Magic;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>The skill page's popups over a shade: a skill's details, and the hero's six skill slots.</summary>
internal static class MagicPopups
{
    /// <summary>
    /// A step of 160 with slots of 130 leaves 30 between neighbours, across and down. BuildEquip
    /// derives the grid from both, so a step below the size would make slots overlap.
    /// </summary>
    public const float SlotSize = 130, SlotStep = 160;

    public static UI_MagicDetailPopup BuildDetail(RectTransform page)
    {
        var root = Ui.Stretch("UI_MagicDetailPopup", page.Transform);
        Shade(root);
        var popup = root.GameObject.AddComponent<UI_MagicDetailPopup>();
        var panel = Panel("Popup", root.Transform, Centre, Vector2.Zero, new Vector2(620, 640), "Images/UI/Frame/popup");
        var p = panel.Transform;

        var frame = Panel("IconFrame", p, TopLeft, new Vector2(100, -100), new Vector2(120, 120), "Images/UI/Frame/panel_light");
        frame.RaycastTarget = false;
        // Created without a sprite; the popup gets the reference so the icon can be set for the
        // skill being shown.
        popup.skillIcon = Ui.Image("SkillIcon", frame.Transform, Centre, Vector2.Zero, new Vector2(100, 100), null);
        popup.skillIcon.PreserveAspect = true;
        popup.skillIcon.RaycastTarget = false;
        popup.skillName = Text("SkillName", p, TopLeft, new Vector2(330, -70), new Vector2(250, 50), 34, TextAnchor.MiddleLeft, Gold);
        popup.skillName.Bold = true;
        popup.desc1 = Text("Desc1", p, TopLeft, new Vector2(370, -130), new Vector2(330, 60), 22, TextAnchor.UpperLeft, Muted);
        popup.desc1.Wrap = true;
        popup.desc2 = Text("Desc2", p, Top, new Vector2(0, -230), new Vector2(540, 80), 22, TextAnchor.UpperLeft, Muted);
        popup.desc2.Wrap = true;

        // Each field receives the row's transform rather than its labels, so the layout made in
        // DetailRow is part of the contract with the popup.
        popup.propTxt1 = DetailRow(p, 1);
        popup.propTxt2 = DetailRow(p, 2);
        popup.propTxt3 = DetailRow(p, 3);

        var (close, _) = TextButton("MagicDetailCloseBtn", p, Bottom, new Vector2(0, 70), new Vector2(220, 80), "Images/UI/Button/btn_gray",
            GameData.FindEtcStr(EtcKeys.Close));
        close.OnClick.AddListener(popup.Close);
        return popup;
    }

    // A detail row: child 0 the description, child 1 the level, child 2 the value.
    private static Transform DetailRow(Transform panel, int n)
    {
        // n counts from 1 and sets both the name and the place: rows 1, 2 and 3 sit at y -320,
        // -376 and -432, and being 48 tall they leave 8 between them.
        var row = Panel("PropTxt" + n, panel, Top, new Vector2(0, -320 - (n - 1) * 56), new Vector2(560, 48), "Images/UI/Frame/panel_dark");
        row.RaycastTarget = false;
        var t = row.Transform;
        // Creation order gives these labels their child indices, so keep the order and add
        // anything new after them.
        Text("Desc", t, Left, new Vector2(120, 0), new Vector2(220, 40), 22, TextAnchor.MiddleLeft, Muted);
        Text("Lv", t, Centre, new Vector2(40, 0), new Vector2(90, 40), 22);
        Text("Value", t, Right, new Vector2(-90, 0), new Vector2(160, 40), 22, TextAnchor.MiddleRight, Gold);
        return t;
    }

    public static UI_MagicEquipPopup BuildEquip(RectTransform page)
    {
        var root = Ui.Stretch("UI_MagicEquipPopup", page.Transform);
        Shade(root);
        var popup = root.GameObject.AddComponent<UI_MagicEquipPopup>();
        popup.lockSprite = Sprite("Images/UI/Icons/lock");
        var panel = Panel("Popup", root.Transform, Centre, Vector2.Zero, new Vector2(620, 620), "Images/UI/Frame/popup");
        var p = panel.Transform;
        Text("Title", p, Top, new Vector2(0, -60), new Vector2(460, 50), 34, color: Gold, text: GameData.FindEtcStr(EtcKeys.SkillSlot)).Bold = true;

        var slots = Ui.Box("SkillSlots", p, Centre, new Vector2(0, 40), new Vector2(3 * SlotStep, 2 * SlotStep));
        popup.skillSlotParent = slots.Transform;
        for (int i = 0; i < UI_MagicEquipPopup.SlotCount; i++)
        {
            // Column is i % 3 - 1 and row is top for i below 3: slot 0 lands at (-160, 80), slot 4
            // at (0, -80). The formula knows two rows only, so a seventh slot would cover slot 3.
            var pos = new Vector2((i % 3 - 1) * SlotStep, (i < 3 ? 1 : -1) * SlotStep / 2);
            var slot = Ui.Box("SkillSlot" + i, slots.Transform, Centre, pos, new Vector2(SlotSize, SlotSize));
            var back = Panel("Frame", slot.Transform, Centre, Vector2.Zero, new Vector2(SlotSize, SlotSize), "Images/UI/Frame/panel_light");
            var icon = Ui.Image("Icon", slot.Transform, Centre, Vector2.Zero, new Vector2(84, 84), null);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var button = slot.GameObject.AddComponent<Button>();
            // The button sits on the slot's box, which has no graphic of its own, so the frame
            // serves as its face; the icon above ignores raycasts to let taps reach that frame.
            button.TargetGraphic = back;
            // The loop variable is shared by all the lambdas; without this copy every slot would
            // pass the final count to EquipClick instead of its own index.
            int idx = i;
            button.OnClick.AddListener(() => popup.EquipClick(idx));
        }

        var (open, caption) = TextButton("OpenSlotBtn", p, Bottom, new Vector2(-120, 80), new Vector2(260, 80), "Images/UI/Button/btn_yellow",
            GameData.FindEtcStr(EtcKeys.OpenSlot), 24);
        open.OnClick.AddListener(popup.OpenSlot);
        popup.openSlotBtn = open;
        // Moves the caption left and narrows it to 140, which makes room on the 260 wide button
        // for the gem at 38 and the cost at 90.
        caption.RectTransform.AnchoredPosition = new Vector2(-50, 0);
        caption.RectTransform.SizeDelta = new Vector2(140, 60);
        Ui.Image("GemIcon", open.Transform, Centre, new Vector2(38, 0), new Vector2(36, 36), "Images/UI/Currency/gem").RaycastTarget = false;
        popup.slotCost = Text("SlotCost", open.Transform, Centre, new Vector2(90, 0), new Vector2(70, 50), 26, TextAnchor.MiddleLeft, Gold);

        var (close, _) = TextButton("MagicEquipCloseBtn", p, Bottom, new Vector2(150, 80), new Vector2(200, 80), "Images/UI/Button/btn_gray",
            GameData.FindEtcStr(EtcKeys.Close));
        close.OnClick.AddListener(popup.Close);
        return popup;
    }

    // The shade takes the taps meant for the page under it.
    private static void Shade(RectTransform root) =>
        Ui.Image("Dim", root.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
}
