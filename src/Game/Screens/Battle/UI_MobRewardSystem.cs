using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Kill rewards on the battle HUD: every killed mob's essence, at the hero's "EsGotRate", goes to the player
/// (gold is credited once, by the coin the mob drops), and a pool of essence pickups flies to the essence bar.
/// The floor's win waits while a pickup is on screen.
/// Moments: OnEnable makes <see cref="PoolSize"/> pickups under this object and subscribes the kill handler;
/// OnDisable releases it.
/// </summary>
public class UI_MobRewardSystem : Behaviour
{
    /// <summary>Pickups made at every enable.</summary>
    public const int PoolSize = 100;

    /// <summary>The template path of one essence pickup (it carries an <see cref="EssenceBox"/>).</summary>
    public string mobRewardObj = "";

    public List<EssenceBox> objs = new();
    public SubscribeObj subsc = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var box = Make();
            if (box == null) break;
            box.GameObject.SetActive(false);
        }
        subsc.AddUnsub(EventBus.Subscribe<MobUnit.MobDieEvent>(OnMobDie));
    }

    protected override void OnDisable() => subsc.UnsubAndClear();

    // One more pickup from the template, listed; null (with one error line per enable) when the template is missing.
    private EssenceBox? Make()
    {
        var go = string.IsNullOrEmpty(mobRewardObj) ? null : Templates.Instantiate(mobRewardObj, Transform);
        var box = go?.GetComponent<EssenceBox>();
        if (box == null)
        {
            Log.Error($"UI_MobRewardSystem: the pickup template '{mobRewardObj}' is missing or carries no EssenceBox; no pickups");
            return null;
        }
        objs.Add(box);
        return box;
    }

    /// <summary>
    /// A kill: the player's essence += ceil(hero "EsGotRate" × the mob's "Essence") in single precision. Gold
    /// is left to the mob's coin, which the floor's end collects into "Gold" and "TotalEarnedGold" alike.
    /// </summary>
    private void OnMobDie(MobUnit.MobDieEvent e)
    {
        var mob = e.mob;
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (mob == null || hero == null) return;
        float rate = (float)hero.props.Get("EsGotRate");
        int essence = (int)MathF.Ceiling(rate * (float)mob.props.Get("Essence"));
        if (essence != 0) UserData.Instance.Essence += essence;
    }

    /// <summary>The first free pickup (one more when all fly), activated and sent from a world point with its essence.</summary>
    public EssenceBox? Summon(Vector3 pos, int essence)
    {
        EssenceBox? box = null;
        foreach (var o in objs)
            if (o != null && !o.IsDestroyed && !o.GameObject.ActiveSelf)
            {
                box = o;
                break;
            }
        box ??= Make();
        if (box == null) return null;
        box.GameObject.SetActive(true);
        box.Init(pos, essence);
        return box;
    }

    /// <summary>Whether any pickup still flies.</summary>
    public bool rewardBoxExistsOnScreen()
    {
        foreach (var o in objs)
            if (o != null && !o.IsDestroyed && o.GameObject.ActiveSelf) return true;
        return false;
    }
}
