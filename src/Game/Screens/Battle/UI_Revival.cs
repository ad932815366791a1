using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The revival popup offered when the hero falls with revivals left. It counts <see cref="MaxLeftSec"/> seconds
/// of game time down; when they run out the defeat result (<see cref="failObj"/>) takes its place. Reviving costs
/// the hero's "RevivalCost" in the account's gold (<see cref="UserData.Gold"/>, not the run's earned gold). The
/// button is greyed while it takes no tap: while the popup's <see cref="ClickGuard"/> holds after the opening,
/// and while the gold is short, which also turns the price red and says why. A revival restores the hero's HP,
/// wakes him and the mobs, casts the revival light and lets the floor go on once he has reappeared.
/// Moments: OnEnable restarts the offer; Update counts it down and refreshes the labels and the button.
/// </summary>
public class UI_Revival : Behaviour
{
    /// <summary>Seconds of the offer unless the scene says otherwise.</summary>
    public const float DefaultSeconds = 5f;

    /// <summary>The skill cast at the hero when he rises.</summary>
    public const int ReviveSkillCode = 136;

    public static readonly EtcKey LeftRevivalTimeKey = EtcKeys.LeftRevivalTime;
    public static readonly EtcKey NotEnoughGoldKey = EtcKeys.NotEnoughGold;

    /// <summary>Whole seconds left.</summary>
    public Label? countdown;

    /// <summary>Revivals left in the run.</summary>
    public Label? leftRevivial;

    /// <summary>The price of a revival, in gold.</summary>
    public Label? reviveCost;

    /// <summary>The defeat result shown when no revival is taken.</summary>
    public GameObject? failObj;

    /// <summary>Filled image showing the share of the offer left.</summary>
    public Image? timerImg;

    public float leftSec = DefaultSeconds;
    public float MaxLeftSec = DefaultSeconds;

    /// <summary>The revive button, greyed while it takes no tap.</summary>
    public Button? reviveBtn;

    /// <summary>Why the revival is refused (the gold is short); hidden while it is not.</summary>
    public Label? reasonTxt;

    /// <summary>The price's colour while the gold is short.</summary>
    public Color shortPriceColor = new(1f, 0.47f, 0.43f, 1f);

    private int _shownSeconds = -1, _shownLeft = int.MinValue, _shownPrice = -1;
    private Color? _priceColor;

    private static HeroUnit? Hero => ObjStore.Instance?.battleSystem?.heroUnit;

    /// <summary>The hero's "RevivalCost", whole gold; 0 without a hero.</summary>
    public static int Price => Hero is { } h ? (int)Math.Ceiling(h.props.Get("RevivalCost")) : 0;

    /// <summary>Revivals left in the run: the hero's "RevivalCount" (whole) less those used.</summary>
    public static int RevivalsLeft => (Hero is { } h ? (int)h.props.Get("RevivalCount") : 0) - UserData.Instance.revivalCount;

    /// <summary>The player has the gold a revival costs.</summary>
    public static bool CanPay => UserData.Instance.Gold >= Price;

    protected override void OnEnable()
    {
        leftSec = MaxLeftSec;
        if (timerImg != null) timerImg.FillAmount = 1f;
        (_shownSeconds, _shownLeft, _shownPrice) = (-1, int.MinValue, -1);
        Refresh();
    }

    protected override void Update()
    {
        if (leftSec > 0)
        {
            leftSec -= Time.DeltaTime;
            if (timerImg != null) timerImg.FillAmount = MaxLeftSec > 0 ? Math.Max(leftSec, 0f) / MaxLeftSec : 0f;
        }
        if (leftSec <= 0)
        {
            failObj?.SetActive(true);
            GameObject.SetActive(false);
            return;
        }
        Refresh();
    }

    // The labels change only when their numbers do: a frame of the countdown makes no text.
    private void Refresh()
    {
        int seconds = (int)Math.Ceiling(leftSec), left = RevivalsLeft, price = Price;
        if (countdown != null && seconds != _shownSeconds) countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
        if (leftRevivial != null && left != _shownLeft) leftRevivial.Text = LeftText(left);
        if (reviveCost != null && price != _shownPrice) reviveCost.Text = price.ToString(CultureInfo.InvariantCulture);
        (_shownSeconds, _shownLeft, _shownPrice) = (seconds, left, price);

        bool canPay = CanPay;
        if (reviveBtn != null) reviveBtn.Interactable = canPay && ClickGuard.Ready(reviveBtn.GameObject);
        if (reviveCost != null)
        {
            _priceColor ??= reviveCost.Color;
            reviveCost.Color = canPay ? _priceColor.Value : shortPriceColor;
        }
        if (reasonTxt != null && reasonTxt.GameObject.ActiveSelf == canPay)
        {
            if (!canPay) reasonTxt.Text = GameData.FindEtcStr(NotEnoughGoldKey);
            reasonTxt.GameObject.SetActive(!canPay);
        }
    }

    private static string LeftText(int left)
    {
        string format = GameData.FindEtcStr(LeftRevivalTimeKey);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, left);
        }
        catch (FormatException)
        {
            Log.Error($"UI_Revival: the text \"{LeftRevivalTimeKey}\" is not a format with {{0}}: \"{format}\"");
            return format;
        }
    }

    /// <summary>
    /// The revive button: refused (nothing changes) when the gold is short or the floor has no hero. Otherwise the
    /// price is paid, the popup closes, the run's revival count rises, the hero's "HP" is its "MaxHP", the hero and
    /// the live mobs act again, skill 136 is cast at the hero and <see cref="ReviveProcess"/> runs on the driver.
    /// </summary>
    public void Click()
    {
        var bs = ObjStore.Instance?.battleSystem;
        var hero = bs?.heroUnit;
        if (bs == null || hero == null)
        {
            Log.Error("UI_Revival.Click: no battle driver with a hero in the scene; nothing to revive");
            return;
        }
        var ud = UserData.Instance;
        if (!ud.tryDecreseResource(ResourceType.Gold, Price))
        {
            Log.Info("UI_Revival.Click: not enough gold for a revival");
            return;
        }

        GameObject.SetActive(false);
        ud.revivalCount += 1;
        hero.props.Set("HP", hero.props.Get("MaxHP"));
        foreach (var m in bs.mobs)
            if (m != null && !m.IsDestroyed) m.Enabled = true;
        hero.Enabled = true;

        var skill = new Skill { skillInfoCode = ReviveSkillCode, lv1 = 1, lv2 = 1, lv3 = 1 };
        skill.Init();
        skill.SkillActivate(hero, Skill.NewSkillActiveId(), hero.Transform.Position, System.Numerics.Quaternion.Identity, null);

        bs.StartCoroutine(ReviveProcess());
    }

    /// <summary>The hero's appearance to its end, then the floor goes on: its end flag is cleared only now.</summary>
    public IEnumerator ReviveProcess()
    {
        var bs = ObjStore.Instance?.battleSystem;
        var hero = bs?.heroUnit;
        if (bs == null || hero == null) yield break;
        if (bs.HeroAppearProcess != null) yield return bs.HeroAppearProcess.AppearProcess(hero);
        else hero.GameObject.SetActive(true);
        bs.IsGameEnd = false;
    }
}
