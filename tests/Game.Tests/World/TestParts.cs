using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Tests.World;

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class RoutineHost : Behaviour
{
}

/// <summary>The wall clock, stopped at a moment and moved by hand (an engine reset puts the real one back).</summary>
internal sealed class FakeClock
{
    public DateTime Now;

    public FakeClock(DateTime start)
    {
        Now = start;
        WallClock.Now = () => Now;
    }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>A random source whose uniform value is always exactly 0.</summary>
internal sealed class ZeroRandom : System.Random
{
    public override int Next(int maxValue) => 0;
    public override int Next(int minValue, int maxValue) => minValue;
    public override double NextDouble() => 0;
}

/// <summary>Small parts the tests put into a world: widgets, frames, hit effects, casters, skills, colliders.</summary>
internal static class TestParts
{
    // ---- objects and widgets ----

    public static RoutineHost NewHost(string name = "host") => new GameObject(name).AddComponent<RoutineHost>();

    public static GameObject NewUiObject(string name) => new(name, transform: new RectTransform());

    /// <summary>A bare HUD widget (the labels and sliders the scene would give it are added by the test).</summary>
    public static T Widget<T>(string name = "widget") where T : Behaviour, new() =>
        Templates.Build(() => new GameObject(name, transform: new RectTransform()).AddComponent<T>());

    public static Label Label(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Label>();

    public static Slider Slider(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Slider>();

    public static Image Image(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Image>();

    /// <summary>A bare collider on a mob layer (no mob on it): the drag strip counts colliders.</summary>
    public static Collider2D MobCollider(Vector2 at, string layer = "Mob", float r = 0.2f)
    {
        var go = new GameObject("FakeMob") { Layer = Layers.Index(layer) };
        go.Transform.LocalPosition = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = r;
        return c;
    }

    // ---- frames and routines ----

    private static readonly Texture Sheet = new("sheet", 64, 64);

    /// <summary>Frames told apart by their width in pixels (1, 2, 3...).</summary>
    public static List<Sprite> Frames(int count, string prefix = "f") =>
        Enumerable.Range(0, count)
            .Select(i => new Sprite($"{prefix}{i}", Sheet, new Rect(0, 0, i + 1, 4), new Vector2(0.5f, 0.5f)))
            .ToList();

    /// <summary>Steps until the routine ends; the number of frames it took, or -1 if it did not end within the limit.</summary>
    public static int FramesUntilDone(HeadlessHost host, Coroutine co, int limit = 64)
    {
        for (int i = 0; i < limit; i++)
        {
            if (co.IsDone) return i;
            host.Step();
        }
        return co.IsDone ? limit : -1;
    }

    // ---- skills, hit effects and casters ----

    /// <summary>A skill of a code at levels 1, 1, 1, set up.</summary>
    public static Skill MakeSkill(int code)
    {
        var s = new Skill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
        s.Init();
        return s;
    }

    public static SkillBowl BowlOf(Skill s) => s.SkillInfo!.SkillBowl!;

    /// <summary>A caster's bag with the given values.</summary>
    public static PropertiesData Caster(double atk = 10, double critical = 0, double criticalDamage = 1.5, params (string Key, double Value)[] more)
    {
        var bag = new PropertiesData();
        bag.Set("Atk", atk);
        bag.Set("Critical", critical);
        bag.Set("CriticalDamage", criticalDamage);
        foreach (var (k, v) in more) bag.Set(k, v);
        return bag;
    }

    /// <summary>A compiled hit effect with formulas f1, f2, ...</summary>
    public static SkillHitEffect Fx(int code, SkillHitEffect.EffectType type, params string[] formulas)
    {
        var h = new SkillHitEffect { code = code, effectType = type };
        var fields = new Action<string>[] { f => h.f1 = f, f => h.f2 = f, f => h.f3 = f, f => h.f4 = f, f => h.f5 = f, f => h.f6 = f, f => h.f7 = f, f => h.f8 = f, f => h.f9 = f, f => h.f10 = f };
        for (int i = 0; i < formulas.Length; i++) fields[i](formulas[i]);
        h.Init();
        return h;
    }

    /// <summary>A skill whose hit effects have these parameter sets (index = the effect's index).</summary>
    public static Skill SkillWith(params (string Key, double Value)[][] sets)
    {
        var s = new Skill();
        foreach (var set in sets) s.HitFxParams.Add(set.ToDictionary(p => p.Key, p => p.Value));
        if (sets.Length == 0) s.HitFxParams.Add(new Dictionary<string, double>());
        return s;
    }

    // ---- mobs ----

    /// <summary>Puts the mob on a graph and back on its first node.</summary>
    public static void Run(MobUnit mob, AI_Graph graph)
    {
        mob.ai_graph = graph;
        mob.ResetStateIter();
    }

    /// <summary>One hit effect on a mob from a caster at the origin.</summary>
    public static void Hit(MobUnit mob, SkillHitEffect h, PropertiesData caster, Skill? skill = null, PropertiesData? extra = null, Vector3? from = null)
    {
        skill ??= SkillWith();
        mob.ApplyHitFx(h, from ?? Vector3.Zero, caster, skill, 0, extra, mob.Transform.Position);
    }

    /// <summary>Ends the look's spawn pose at once.</summary>
    public static void EndSpawn(MobUnit mob)
    {
        if (mob.visual != null && mob.visual.CurrentAction == CharVisual.Action.Spawn) mob.visual.CurrentAction = CharVisual.Action.StandBy;
    }
}
