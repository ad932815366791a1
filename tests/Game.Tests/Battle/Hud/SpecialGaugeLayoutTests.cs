using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Hud;

/// <summary>Where the special gauge sits on the shipped field once play has started, in screen units.</summary>
public sealed class SpecialGaugeLayoutTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static Rect Corners(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static Rect OnScreen(Rect world)
    {
        var cam = ObjStore.Instance!.mainCamera!;
        var lo = cam.WorldToScreenPoint(new Vector3(world.xMin, world.yMin, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(world.xMax, world.yMax, 0));
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // The gauge must stay readable while the floor plays: off the shield's drawn line, the hero, the drag bar
    // (up while drawing), the special button (it stays up after firing while the gauge refills), the skill
    // button and the status strip, and off every place a block of the document can stand on.
    [Fact]
    public void The_gauge_and_its_mark_stand_clear_of_the_shield_line_the_hero_the_bars_and_the_block_places()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Seed(1));
        var bs = world.StartFloor();
        var ss = bs.skillSystem!;
        var shield = ObjStore.Instance!.HeroShield!.shiledSr!;
        Assert.True(shield.Enabled && shield.Sprite != null, "the shield line is not drawn");
        var hero = bs.heroUnit!.visual!.spRender!;
        Assert.NotNull(hero.Sprite);
        var hud = GameObject.Find("HudCanvas")!.Transform;

        var others = new List<(string what, Rect rect)>
        {
            ("shield line", OnScreen(shield.Bounds)),
            ("hero", OnScreen(hero.Bounds)),
            ("drag bar", Corners(ss.dragSlider!.Transform)),
            ("special button", Corners(ss.spSkillBtn!.Transform)),
            ("skill button", Corners(hud.Find("SkillBtn")!)),
            ("status strip", Corners(hud.Find("StatusStrip")!)),
        };
        foreach (var t in GameData.Instance!.TileObj)
            others.Add(("block place " + t.code, OnScreen(new Rect(t.posX - t.width / 2f, t.posY - t.height / 2f, t.width, t.height))));

        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var (what, r) in new[] { ("gauge", Corners(ss.spGauge!.Transform)), ("gauge mark", Corners(ss.spMark!.Transform)) })
        {
            Assert.True(r.xMin >= screen.xMin && r.xMax <= screen.xMax && r.yMin >= screen.yMin && r.yMax <= screen.yMax, $"the {what} leaves the screen: {r}");
            foreach (var (other, o) in others)
                Assert.False(Overlap(r, o), $"the {what} {r} overlaps the {other} {o}");
        }
    }
}
