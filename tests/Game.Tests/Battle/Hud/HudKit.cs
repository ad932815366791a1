using Spellstroke.Engine;
using Spellstroke.Game.Battle;

namespace Spellstroke.Game.Tests.Battle.Hud;

/// <summary>Bare HUD widgets with the labels and sliders the scene would give them.</summary>
internal static class HudKit
{
    public static T Widget<T>(string name = "widget") where T : Behaviour, new() =>
        Templates.Build(() => new GameObject(name, transform: new RectTransform()).AddComponent<T>());

    public static Label Label(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Label>();

    public static Slider Slider(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Slider>();

    public static Image Image(Component owner, string name) =>
        new GameObject(name, transform: new RectTransform(), parent: owner.Transform).AddComponent<Image>();

    /// <summary>A mob with only a bag: HP and MaxHP as given.</summary>
    public static MobUnit Mob(BattleKit kit, double hp, double maxHp)
    {
        var mob = kit.Mob(0, 0);
        mob.props.Set("MaxHP", maxHp);
        mob.props.Set("HP", hp);
        return mob;
    }
}
