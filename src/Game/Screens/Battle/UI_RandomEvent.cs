using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using CostType = Spellstroke.Game.Data.Tables.RandomEvent.CostType;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The random-event dialog of an event floor: the character and its line, up to three buttons (each with a
/// cost, greyed when it cannot be paid), one weighted outcome of the pressed button, then the floor ends.
/// Only the first press once the hero has appeared counts; it pays its cost and is the one the outcome follows.
/// The dialog and its character go when the outcome's wait ends, before the floor's end.
/// </summary>
public class UI_RandomEvent : Behaviour
{
    /// <summary>Folder of the event picture and the button icons.</summary>
    public const string ImageFolder = "Images/UI/RandomEvent/";

    /// <summary>Seconds an outcome's effect stays at the hero.</summary>
    public const float EffectSeconds = 1f;

    public Label? desc;
    public Label? btn1Txt, btn2Txt, btn3Txt;
    public Image? icon;
    public Button? btn1, btn2, btn3;
    public Image? btn1Icon, btn2Icon, btn3Icon;
    public Label? resultTxt;
    public Image? resultImg;
    public GameObject? selectObj;
    public GameObject? resultObj;
    public float resultWaitSec = 1f;
    public int selectedBtnNumber = -1;
    public bool waitForConfirm;
    public GameObject? npcObj;
    public PropertiesData resultProps = new();
    public RandomEvent? re;

    /// <summary>The buttons take a press: from the end of the hero's appearance to the first press.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The outcome drawn for the press (1..3), 0 before one is drawn.</summary>
    public int DrawnOutcome { get; private set; }

    public IEnumerator Process(RandomEvent re)
    {
        this.re = re;
        Waiting = false;
        DrawnOutcome = 0;
        selectedBtnNumber = -1;
        GameObject.SetActive(true);
        selectObj?.SetActive(true);
        resultObj?.SetActive(false);
        if (resultTxt != null) resultTxt.Text = "";

        if (desc != null) desc.Text = re.NpcTextReady;
        if (btn1Txt != null) btn1Txt.Text = re.Btn1text;
        if (btn2Txt != null) btn2Txt.Text = re.Btn2text;
        if (btn3Txt != null) btn3Txt.Text = re.Btn3text;
        if (icon != null) icon.Sprite = TableAssets.GetSprite(ImageFolder + re.image);
        SetIcon(btn1Icon, re.btn1icon);
        SetIcon(btn2Icon, re.btn2icon);
        SetIcon(btn3Icon, re.btn3icon);

        var pool = Pool;
        if (!string.IsNullOrEmpty(re.npcObjReadyPath)) npcObj = pool?.summonObjWithLimitCnt(re.npcObjReadyPath, -1);

        SetButton(btn1, re.btn1type, re.btn1costType, re.btn1costValue);
        SetButton(btn2, re.btn2type, re.btn2costType, re.btn2costValue);
        SetButton(btn3, re.btn3type, re.btn3costType, re.btn3costValue);

        var bs = ObjStore.Instance?.battleSystem;
        if (bs?.HeroAppearProcess != null && bs.heroUnit != null) yield return bs.HeroAppearProcess.HeroAppear(bs.heroUnit);

        Waiting = true;
        while (selectedBtnNumber == -1) yield return null;

        npcObj?.SetActive(false);
        npcObj = null;
        if (!string.IsNullOrEmpty(re.npcObjActivePath)) npcObj = Pool?.summonObjWithLimitCnt(re.npcObjActivePath, -1);
        if (desc != null) desc.Text = re.NpcTextActive;

        int b = selectedBtnNumber;
        var p = re.OutcomeProbs(b);
        int k = GetPropResult(p[0], p[1], p[2]);
        DrawnOutcome = k;
        var (text, effect, value, kind) = Outcome(re, b, k);

        selectObj?.SetActive(false);
        if (resultTxt != null) resultTxt.Text = text;

        var hero = bs?.heroUnit;
        if (!string.IsNullOrEmpty(effect) && hero != null)
            Pool?.summonObjAndSetPosition("Prefebs/" + effect, hero.Transform.Position, EffectSeconds);

        if (hero != null) GetResultValue(hero, kind, value);
        else Log.Error($"UI_RandomEvent: no hero for the outcome of event {re.code}, button {b}");

        yield return new WaitForSeconds(resultWaitSec);
        // put away before the won floor's screens open over it (the disable takes the character too)
        GameObject.SetActive(false);
    }

    public void Btn1Click() => Click(1);

    public void Btn2Click() => Click(2);

    public void Btn3Click() => Click(3);

    public void ClickConfirm() => waitForConfirm = true;

    /// <summary>
    /// Whether the hero can pay a cost: Damage must leave HP above 0, Gold must be in both the run's earned gold
    /// and the account, SpecialCharge must be in the gauge. Every other cost can always be paid: the rate forms
    /// take what there is, keeping HP at least 1 and the gauge at least 0.
    /// </summary>
    public bool BtnCheck(CostType costType, int val) => CanPay(ObjStore.Instance?.battleSystem?.heroUnit, costType, val);

    /// <summary>As <see cref="BtnCheck"/> for a given hero (no hero: only the costs that need none).</summary>
    public static bool CanPay(HeroUnit? heroUnit, CostType costType, int val)
    {
        var ud = UserData.Instance;
        var props = heroUnit?.props;
        switch (costType)
        {
            case CostType.Damage:
                return props != null && (float)props.Get("HP") > val;
            case CostType.Gold:
                return ud.TotalEarnedGold >= val && ud.Gold >= val;
            case CostType.SpecialCharge:
                return ud.specialSkillGauge >= val;
            default:
                return true;
        }
    }

    /// <summary>Pays a cost; a gold cost comes off the account's gold only, the run's earned gold stays.</summary>
    public static void payCost(HeroUnit heroUnit, CostType costType, int val)
    {
        var ud = UserData.Instance;
        var props = heroUnit.props;
        switch (costType)
        {
            case CostType.Stat:
                ud.randomEventStat.Add(val);
                break;
            case CostType.Gold:
                // the account pays; the run's earned gold stays as it was
                ud.Gold -= val;
                break;
            case CostType.SpecialCharge:
                ud.specialSkillGauge -= val;
                break;
            case CostType.SpecialChargeByRate:
                ud.specialSkillGauge = Math.Max(0f, ud.specialSkillGauge - (float)props.Get("SpecialChargeMax") * val * 0.01f);
                break;
            default:
                ChangeHP(props, costType, val);
                break;
        }
        ud.hp = (int)props.Get("HP");
    }

    /// <summary>
    /// One of three outcomes by weight: a whole number r drawn in [0, a + b + c) gives outcome 1 below a, 2 below
    /// a + b, else 3; so each outcome comes with its weight's share, and all weights 0 give outcome 1.
    /// </summary>
    public static int GetPropResult(int a, int b, int c)
    {
        if (a + b + c <= 0) return 1;
        int r = GameRandom.Range(0, a + b + c);
        if (r < a) return 1;
        if (r < a + b) return 2;
        return 3;
    }

    /// <summary>Applies an outcome to the hero and the run.</summary>
    public static void GetResultValue(HeroUnit heroUnit, CostType costType, int val) =>
        GetResultValue(heroUnit, costType, val, UI_LevelUp.AddIfTile);

    /// <summary>As the public form, with the level-up tile step given.</summary>
    internal static void GetResultValue(HeroUnit heroUnit, CostType costType, int val, Action<LvUpReward.RewardType, int> addIfTile)
    {
        var ud = UserData.Instance;
        var props = heroUnit.props;
        switch (costType)
        {
            case CostType.Stat:
                ud.randomEventStat.Add(val);
                break;
            case CostType.Gold:
                if (val < 0 && ud.TotalEarnedGold < -val) val = -ud.TotalEarnedGold;
                ud.TotalEarnedGold += val;
                ud.Gold += val;
                break;
            case CostType.SpecialCharge:
                ud.specialSkillGauge += val;
                break;
            case CostType.SpecialChargeByRate:
                float max = (float)props.Get("SpecialChargeMax");
                ud.specialSkillGauge = Math.Min(max, ud.specialSkillGauge + max * val * 0.01f);
                break;
            case CostType.Skill:
                GiveCard(val, addIfTile);
                break;
            case CostType.Exp:
                ud.exp += val;
                break;
            default:
                ChangeHP(props, costType, val);
                break;
        }
        ud.hp = (int)props.Get("HP");
    }

    protected override void OnDisable()
    {
        npcObj?.SetActive(false);
        npcObj = null;
    }

    private static DicObjPool? Pool => ObjStore.Instance?.objPool;

    private void Click(int button)
    {
        if (!Waiting || selectedBtnNumber != -1 || re == null) return;
        var (type, value) = button switch
        {
            1 => (re.btn1costType, re.btn1costValue),
            2 => (re.btn2costType, re.btn2costValue),
            _ => (re.btn3costType, re.btn3costValue),
        };
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null || !CanPay(hero, type, value)) return;
        payCost(hero, type, value);
        selectedBtnNumber = button;
        Waiting = false;
    }

    private void SetButton(Button? btn, RandomEvent.EventType type, CostType costType, int val)
    {
        if (btn == null) return;
        btn.GameObject.SetActive(type != RandomEvent.EventType.None);
        btn.Interactable = BtnCheck(costType, val);
    }

    private static void SetIcon(Image? image, string name)
    {
        if (image != null) image.Sprite = string.IsNullOrEmpty(name) ? null : TableAssets.GetSprite(ImageFolder + name);
    }

    private static (string Text, string Effect, int Value, CostType Kind) Outcome(RandomEvent re, int b, int k) => (b, k) switch
    {
        (1, 1) => (re.Btn1value1text, re.btn1value1image, re.btn1value1, re.btn1value1type),
        (1, 2) => (re.Btn1value2text, re.btn1value2image, re.btn1value2, re.btn1value2type),
        (1, _) => (re.Btn1value3text, re.btn1value3image, re.btn1value3, re.btn1value3type),
        (2, 1) => (re.Btn2value1text, re.btn2value1image, re.btn2value1, re.btn2value1type),
        (2, 2) => (re.Btn2value2text, re.btn2value2image, re.btn2value2, re.btn2value2type),
        (2, _) => (re.Btn2value3text, re.btn2value3image, re.btn2value3, re.btn2value3type),
        (_, 1) => (re.Btn3value1text, re.btn3value1image, re.btn3value1, re.btn3value1type),
        (_, 2) => (re.Btn3value2text, re.btn3value2image, re.btn3value2, re.btn3value2type),
        _ => (re.Btn3value3text, re.btn3value3image, re.btn3value3, re.btn3value3type),
    };

    // Damage, heal and their rate forms, in single precision, kept between 1 and "MaxHP".
    private static void ChangeHP(PropertiesData props, CostType costType, int val)
    {
        float hp = (float)props.Get("HP");
        float max = (float)props.Get("MaxHP");
        float next = costType switch
        {
            CostType.Damage => Math.Max(1f, hp - val),
            CostType.Heal => Math.Min(max, hp + val),
            CostType.DamageByRate => Math.Max(1f, hp - max * val * 0.01f),
            CostType.HealByRate => Math.Min(max, hp + max * val * 0.01f),
            _ => hp,
        };
        if (next != hp) props.Set("HP", next);
    }

    // A level-up card won by an outcome: counted, and its tile given by the card's own value.
    private static void GiveCard(int code, Action<LvUpReward.RewardType, int> addIfTile)
    {
        var card = Lookup.Row(GameData.Instance?.LvUpReward, code);
        if (card == null)
        {
            Log.Error($"UI_RandomEvent: outcome of kind Skill names LvUpReward {code.ToString(CultureInfo.InvariantCulture)}, which does not exist");
            return;
        }
        var dic = UserData.Instance.lvUpRewardDic;
        dic[code] = (dic.TryGetValue(code, out int n) ? n : 0) + 1;
        addIfTile(card.rewardType, card.val);
    }
}
