using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// Puts the hero's essence into the store: at half efficiency for nothing, or at full efficiency for
/// ceil(amount / 100) gems once every ten minutes of wall-clock time. Enabling it returns to the input panel
/// with the amount at 0. The gem option never stores past the store's maximum: it is off while twice the
/// amount does not fit, and at amount 0.
/// </summary>
public class UI_ExtractEssence : Behaviour
{
    /// <summary>The gem option's cooldown.</summary>
    public static readonly TimeSpan GemCooldown = TimeSpan.FromMinutes(10);

    public Label? currentEssenceState;
    public Label? extractEssenceState;
    public Label? extractBtnTxt;
    /// <summary>The essence left after storing.</summary>
    public Slider? currentEsSlider;
    /// <summary>The amount to store.</summary>
    public Slider? extractSlider;
    /// <summary>The gem-paid button.</summary>
    public Selectable? extractBtn;
    /// <summary>The input panel.</summary>
    public GameObject? savePopup;
    /// <summary>The result panel.</summary>
    public GameObject? confirmPopup;
    public Slider? confirmPreE;
    public Slider? confirmE;
    public Slider? confirmPreEIS;
    public Slider? confirmEIS;
    public Label? resultEssenceState;
    public Label? resultEssenceStoreState;
    public float saveEfficency = 0.5f;
    public int preSec;

    /// <summary>The moment of the last gem-paid storing; the earliest value means never.</summary>
    public DateTime LastCheckedTime
    {
        get => UserData.Instance.lastTimeExtractEssenceUsingGem;
        set => UserData.Instance.lastTimeExtractEssenceUsingGem = value;
    }

    private float Amount => extractSlider?.Value ?? 0;

    protected override void Awake() => extractSlider?.OnValueChanged.AddListener(ChangeExtactSlider);

    protected override void OnEnable() => Init();

    protected override void Update()
    {
        int sec = WallClock.Now().Second;
        if (sec == preSec) return;
        preSec = sec;
        UpdateBtnInfo();
    }

    /// <summary>The input panel with the amount at 0, the sliders' ranges from the current amounts.</summary>
    public void Init()
    {
        confirmPopup?.SetActive(false);
        savePopup?.SetActive(true);
        var user = UserData.Instance;
        int e = user.Essence, free = Math.Max(0, user.MaxEssenceInStore - user.EssenceInStore);
        if (currentEsSlider != null)
        {
            currentEsSlider.MaxValue = Math.Min(e, free);
            currentEsSlider.Value = Math.Min(e, free);
        }
        if (extractSlider != null)
        {
            extractSlider.MinValue = 0;
            extractSlider.MaxValue = Math.Max(0f, Math.Min(saveEfficency * e, free));
            extractSlider.SetValueWithoutNotify(0);
        }
        SetMax(confirmPreE, user.MaxEssence);
        SetMax(confirmE, user.MaxEssence);
        SetMax(confirmPreEIS, user.MaxEssenceInStore);
        SetMax(confirmEIS, user.MaxEssenceInStore);
        ChangeExtactSlider(0);
    }

    /// <summary>
    /// The essence paid and the amount stored at half efficiency, for the slider's amount (the value passed is not
    /// read): the whole amount a press stores and what it pays for it.
    /// </summary>
    public void ChangeExtactSlider(float value)
    {
        int n = (int)Amount;
        int e = UserData.Instance.Essence, paid = EssencePaid(n);
        if (currentEssenceState != null)
            currentEssenceState.Text = Format("{0}({1})", Num(e), Num(-paid));
        if (currentEsSlider != null) currentEsSlider.Value = e - paid;
        if (extractEssenceState != null) extractEssenceState.Text = Format("{0}", Num(n));
        UpdateBtnInfo();
    }

    /// <summary>The essence a store of n takes: ceil(n / efficiency), for both options.</summary>
    public int EssencePaid(int n) => (int)MathF.Ceiling(n / saveEfficency);

    /// <summary>The gem price: ceil(amount / 100).</summary>
    public int CostGem() => (int)MathF.Ceiling(Amount / 100f);

    /// <summary>
    /// The time left of the gem option's cooldown (zero or less when it is ready), never more than the cooldown: a
    /// last use ahead of the clock (the clock was set back) is moved back to now.
    /// </summary>
    public TimeSpan CooldownLeft()
    {
        LastCheckedTime = UserData.NotAhead(LastCheckedTime);
        return GemCooldown - (WallClock.Now() - LastCheckedTime);
    }

    /// <summary>True when twice the amount is more than 0 and fits in the store.</summary>
    public bool GemAmountFits()
    {
        int n = (int)Amount;
        var user = UserData.Instance;
        return n > 0 && 2L * n <= user.MaxEssenceInStore - user.EssenceInStore;
    }

    /// <summary>The gem button's label (the doubled amount, the price, the countdown while cooling down) and state.</summary>
    public void UpdateBtnInfo()
    {
        string label = Format("({1})\n({0}마석)", Num(CostGem()), Num(2 * (int)Amount));
        var left = CooldownLeft();
        bool cooling = left > TimeSpan.Zero;
        if (cooling) label += Format("\n {0}:{1}", Num((int)left.TotalMinutes), Num(left.Seconds));
        if (extractBtnTxt != null) extractBtnTxt.Text = label;
        if (extractBtn != null) extractBtn.Interactable = !cooling && GemAmountFits();
    }

    /// <summary>Stores the amount at half efficiency: the store gains n, the hero pays ceil(n / efficiency).</summary>
    public void ClickExtractBtn()
    {
        int n = (int)Amount;
        Move(n, EssencePaid(n));
    }

    /// <summary>
    /// Stores twice the amount for <see cref="CostGem"/> gems and starts the cooldown; nothing while the gems
    /// are short, the option cools down or twice the amount does not fit.
    /// </summary>
    public void ClickExtractBtnUsingGem()
    {
        int n = (int)Amount, c = CostGem();
        var user = UserData.Instance;
        if (user.Gem < c || CooldownLeft() > TimeSpan.Zero || !GemAmountFits()) return;
        LastCheckedTime = WallClock.Now();
        user.Gem -= c;
        Move(2 * n, EssencePaid(n));
    }

    /// <summary>The result panel on, the input panel off.</summary>
    public void ShowConfirmPopup()
    {
        confirmPopup?.SetActive(true);
        savePopup?.SetActive(false);
    }

    private void Move(int stored, int paid)
    {
        var user = UserData.Instance;
        int preE = user.Essence, preS = user.EssenceInStore;
        user.EssenceInStore = preS + stored;
        user.Essence = preE - paid;
        int e = user.Essence, s = user.EssenceInStore;
        if (resultEssenceState != null) resultEssenceState.Text = Format("{0} -> {1}", Num(preE), Num(e));
        if (resultEssenceStoreState != null) resultEssenceStoreState.Text = Format("{0} -> {1}", Num(preS), Num(s));
        if (confirmPreE != null) confirmPreE.Value = preE;
        if (confirmE != null) confirmE.Value = e;
        if (confirmPreEIS != null) confirmPreEIS.Value = preS;
        if (confirmEIS != null) confirmEIS.Value = s;
        ShowConfirmPopup();
    }

    private static void SetMax(Slider? slider, int max)
    {
        if (slider != null) slider.MaxValue = max;
    }

    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static string Format(string template, params string[] args) =>
        UtilExt.FormatStr(template, k => int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < args.Length ? args[i] : "{" + k + "}");
}
