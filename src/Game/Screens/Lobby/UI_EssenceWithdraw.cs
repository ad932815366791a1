using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using static Spellstroke.Game.Screens.Lobby.UI_ExtractEssence;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// Takes stored essence back to the hero, one for one, up to the hero's free room and what the store holds.
/// Enabling it returns to the input panel with the amount at 0.
/// </summary>
public class UI_EssenceWithdraw : Behaviour
{
    /// <summary>The hero's essence before and after the amount.</summary>
    public Slider? preE;
    public Slider? afterE;
    /// <summary>The amount to take.</summary>
    public Slider? withdrawSlider;
    /// <summary>The result's essence, and the store before and after.</summary>
    public Slider? confirmE;
    public Slider? confirmPreES;
    public Slider? confirmES;
    public Label? E_State;
    public Label? ES_State;
    public Label? confirmE_State;
    public Label? confirmES_State;
    /// <summary>The input panel.</summary>
    public GameObject? withdrawObj;
    /// <summary>The result panel.</summary>
    public GameObject? confirmObj;

    private float Amount => withdrawSlider?.Value ?? 0;

    protected override void Awake() => withdrawSlider?.OnValueChanged.AddListener(WithdrawValueChanged);

    protected override void OnEnable() => Init();

    /// <summary>The input panel with the amount at 0, the sliders' ranges from the current amounts.</summary>
    public void Init()
    {
        var user = UserData.Instance;
        int e = user.Essence, s = user.EssenceInStore;
        foreach (var slider in new[] { preE, afterE, confirmE })
            if (slider != null) slider.MaxValue = user.MaxEssence;
        foreach (var slider in new[] { confirmPreES, confirmES })
            if (slider != null) slider.MaxValue = user.MaxEssenceInStore;
        withdrawObj?.SetActive(true);
        confirmObj?.SetActive(false);
        if (withdrawSlider != null)
        {
            withdrawSlider.MinValue = 0;
            withdrawSlider.MaxValue = Math.Max(0, Math.Min(user.MaxEssence - e, s));
            withdrawSlider.SetValueWithoutNotify(0);
        }
        foreach (var slider in new[] { preE, afterE, confirmE })
            if (slider != null) slider.Value = e;
        int v = (int)Amount;
        if (E_State != null) E_State.Text = Format("{0}(+{1})", Num(e), Num(v));
        if (ES_State != null) ES_State.Text = Format("{0}({1} -> {2})", Num(v), Num(s), Num(s - v));
    }

    /// <summary>The preview of the slider's amount (the value passed is not read).</summary>
    public void WithdrawValueChanged(float value)
    {
        var user = UserData.Instance;
        int e = user.Essence, s = user.EssenceInStore, v = (int)Amount;
        if (E_State != null) E_State.Text = Format("{0}(+{1})", Num(e), Num(v));
        if (ES_State != null) ES_State.Text = Format("{0}(<color='red'>{1} -> {2}</color>)", Num(v), Num(s), Num(s - v));
        if (afterE != null) afterE.Value = e + Amount;
    }

    /// <summary>Moves the amount, truncated, out of the store to the hero and shows the result.</summary>
    public void Withdraw()
    {
        var user = UserData.Instance;
        int n = (int)Amount, preEs = user.Essence, preS = user.EssenceInStore;
        user.EssenceInStore = preS - n;
        user.Essence = preEs + n;
        int e = user.Essence, s = user.EssenceInStore;
        if (confirmE_State != null) confirmE_State.Text = Format("{0} -> {1}", Num(preEs), Num(e));
        if (confirmES_State != null) confirmES_State.Text = Format("{0} -> {1}", Num(preS), Num(s));
        if (confirmE != null) confirmE.Value = e;
        if (confirmES != null) confirmES.Value = s;
        if (confirmPreES != null) confirmPreES.Value = preS;
        showConfirm();
    }

    /// <summary>The result panel on, the input panel off.</summary>
    public void showConfirm()
    {
        confirmObj?.SetActive(true);
        withdrawObj?.SetActive(false);
    }
}
