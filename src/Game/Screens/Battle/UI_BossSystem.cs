using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The boss HP bar. <see cref="Init"/> shows it and follows the boss's "HP". The watch is released when the
/// next boss is bound, when the boss dies (every living mob then takes a killing hit, once) and when the
/// floor ends, so a pooled former boss never drives the bar or kills anything again.
/// Moments: OnEnable listens for the floor's end; OnDisable stops listening and releases the watch.
/// </summary>
public class UI_BossSystem : Behaviour
{
    public Slider? hpSlider;
    public Label? hpState;
    public SubscribeObj subsc = new();
    public MobUnit? bossMob;

    private bool _deathHandled;
    private Action? _unsubGameEnd;

    /// <summary>Shows the bar, binds the boss, follows its "HP" and shows it at once.</summary>
    public void Init(MobUnit mob)
    {
        ArgumentNullException.ThrowIfNull(mob);
        Log.Info("UI_BossSystem.Init " + mob.GameObject.Name);
        subsc.UnsubAndClear();
        GameObject.SetActive(true);
        bossMob = mob;
        _deathHandled = false;
        subsc.AddUnsub(mob.props.notifier.Subscribe<double>("HP", UpdateHP));
        UpdateHP(0);
    }

    /// <summary>
    /// Refreshes the bar from the bound boss (the argument is ignored). At 0 HP or below the boss has died:
    /// the watch is released and every living mob takes a killing hit.
    /// </summary>
    public void UpdateHP(double v)
    {
        var boss = bossMob;
        if (boss == null) return;
        float hp = (float)boss.props.Get("HP");
        float max = (float)boss.props.Get("MaxHP");
        if (hpSlider != null)
        {
            hpSlider.MaxValue = max;
            hpSlider.Value = hp;
            hpSlider.MinValue = 0;
        }
        if (hpState != null) hpState.Text = HudNumbers.Whole(hp) + "/" + HudNumbers.Whole(max);

        if (hp > 0 || _deathHandled) return;
        _deathHandled = true;
        subsc.UnsubAndClear();
        ObjStore.Instance?.battleSystem?.DieAll();
    }

    /// <summary>Stops following the boss; the bar keeps what it shows.</summary>
    public void Release() => subsc.UnsubAndClear();

    protected override void OnEnable()
    {
        _unsubGameEnd ??= EventBus.Subscribe<BattleSystem.GameEndEvent>(_ => Release());
    }

    protected override void OnDisable()
    {
        _unsubGameEnd?.Invoke();
        _unsubGameEnd = null;
        Release();
    }
}
