/*
 * Builds the battle scene with a floor set up and checks where its HUD ends up and what it shows.
 * ScreenRect turns a widget's path into a rectangle, FieldParts projects the hero's place and the
 * blocks through the main camera, and Overlap compares the two kinds in the same screen
 * coordinates. The last test reads the labels and references that the set-up has filled in.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Hud;

/// <summary>The HUD of the "Battle" scene as the floor set-up leaves it.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly BattleSystem bs;

    public HudLayoutTests()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        bs = world.Battle;
    }

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The path is relative to "HudCanvas", and a path that leads nowhere throws with its name.
    /// Corners 0 and 2 serve as the lower left and upper right: (10, 20) and (110, 60) give a
    /// rectangle 100 wide and 40 high.
    /// </summary>
    private static Rect ScreenRect(string path)
    {
        var rt = (RectTransform?)GameObject.Find("HudCanvas")!.Transform.Find(path) ?? throw new InvalidOperationException("no " + path);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // top bar pieces, then the widgets on the field's edges
    private static readonly string[][] Groups =
    [
        ["TopLeft", "DungeonLevel", "EssenceBar"],
        ["TopBar", "BossBar", "StartTitle", "StatusStrip", "SkillBtn", "ScrollBtns"],
        ["StatusStrip/GameUserState", "StatusStrip/LvExp"],
    ];

    /// <summary>
    /// Widgets are compared only within their own group. A parent and its child, such as
    /// "StatusStrip" and "StatusStrip/LvExp", must stay in different groups, because a child lying
    /// inside its parent would count as an overlap.
    /// </summary>
    [Fact]
    public void The_HUD_widgets_stay_on_screen_and_apart()
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var group in Groups)
        {
            var rects = group.Select(ScreenRect).ToArray();
            for (int i = 0; i < rects.Length; i++)
            {
                Assert.True(rects[i].xMin >= screen.xMin && rects[i].xMax <= screen.xMax && rects[i].yMin >= screen.yMin && rects[i].yMax <= screen.yMax,
                    $"{group[i]} leaves the screen: {rects[i]}");
                // Starting at i + 1 compares each pair once and never a widget with itself.
                for (int j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"{group[i]} {rects[i]} overlaps {group[j]} {rects[j]}");
            }
        }
    }

    // The hero's place and every block's one-unit face, on the screen.
    private List<(string what, Rect rect)> FieldParts()
    {
        var cam = ObjStore.Instance!.mainCamera!;
        Rect Around(Vector3 world)
        {
            // Half a unit to either side of the centre gives the one-unit face. Two opposite
            // corners are enough only while the camera keeps that face upright on the screen.
            var lo = cam.WorldToScreenPoint(world - new Vector3(0.5f, 0.5f, 0));
            var hi = cam.WorldToScreenPoint(world + new Vector3(0.5f, 0.5f, 0));
            return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
        var parts = new List<(string, Rect)> { ("hero", Around(bs.heroUnitParent!.Position)) };
        parts.AddRange(ObjStore.Instance.Blocks.Select(b => ("block " + b.GameObject.Name, Around(b.Transform.Position))));
        return parts;
    }

    [Fact]
    public void The_HUD_leaves_the_hero_and_the_blocks_free()
    {
        var field = FieldParts();
        // Guards the loop below, which would pass without checking anything if the field came out
        // empty; the hero alone counts as one part.
        Assert.True(field.Count > 3);
        // Index 1 picks the widgets on the field's edges, so reordering Groups would change what
        // is tested here.
        foreach (var path in Groups[1])
        {
            var r = ScreenRect(path);
            foreach (var (what, part) in field)
                Assert.False(Overlap(r, part), $"{path} {r} covers the {what} at {part}");
        }
    }

    [Fact]
    public void The_floor_set_up_fills_the_status_widgets()
    {
        // Only the prefix is compared, which leaves the hero's actual HP open.
        Assert.StartsWith("HP :", bs.gameUserState!.HpTxt!.Text);
        Assert.Equal("Lv." + UserData.Instance.inGameLv, bs.lvExp!.lvTxt!.Text);
        Assert.Equal("보스", GameObject.Find("HudCanvas")!.Transform.Find("BossBar/BossTitle")!.GetComponent<Label>()!.Text);
        Assert.False(bs.bossSystem!.GameObject.ActiveSelf);
        // This compares references: the skill system must hold the very button found in the scene,
        // not another one like it.
        Assert.Same(bs.skillSystem!.manualBtn, GameObject.FindObjectOfType<UI_SkillBtn>());
    }
}
