using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The pause screen: the level-up cards taken in the run, one slot each in the order first taken, with their
/// counts, and a tooltip with a card's texts when its slot is tapped. Works at time scale 0.
/// Moments: OnEnable rebuilds the slots and hides the tooltip; Update hides the tooltip on any press.
/// </summary>
public class UI_Pause : Behaviour
{
    /// <summary>Scale of a slot's icon over the sprite's native size.</summary>
    public const float IconScale = 3f;

    public Transform? lvUpGridTf;
    public Image? musicOnOff;
    public Sprite? musicOnSp, musicOffSp;
    public Label? desc;
    public Vector3 offset = new(50, -30, 0);
    public Vector2 padding = new(20, 20);

    private PauseSlot[]? _slots;
    private readonly List<int> _codes = new();

    /// <summary>The slots of the grid, in child order.</summary>
    public IReadOnlyList<PauseSlot> Slots => _slots ??= FindSlots();

    private PauseSlot[] FindSlots()
    {
        if (lvUpGridTf == null) return [];
        var list = new PauseSlot[lvUpGridTf.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = PauseSlot.Of(lvUpGridTf.GetChild(i));
        return list;
    }

    /// <summary>The tooltip panel: the label's parent.</summary>
    private RectTransform? Panel => desc?.Transform.Parent as RectTransform;

    protected override void OnEnable()
    {
        Panel?.GameObject.SetActive(false);
        _codes.Clear();
        var dic = UserData.Instance.lvUpRewardDic;
        foreach (var (code, _) in dic) _codes.Add(code);

        var slots = Slots;
        var rows = GameData.Instance?.LvUpReward;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (i >= _codes.Count)
            {
                slot.Root.SetActive(false);
                continue;
            }
            slot.Root.SetActive(true);
            int code = _codes[i];
            if (slot.Button != null)
            {
                slot.Button.OnClick.RemoveAllListeners();
                slot.Button.OnClick.AddListener(makeClickFunc(code, slot.Button.Transform));
            }
            if (slot.Count != null) slot.Count.Text = dic[code].ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (slot.Icon != null)
            {
                slot.Icon.Sprite = Lookup.Row(rows, code)?.IconSprite;
                slot.Icon.SetNativeSize();
                slot.Icon.Transform.LocalScale = new Vector3(IconScale, IconScale, IconScale);
            }
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Panel?.GameObject.SetActive(false);
    }

    /// <summary>The click of a card's slot: the card's tooltip beside the slot's button.</summary>
    public Action makeClickFunc(int code, Transform btnTf)
    {
        ArgumentNullException.ThrowIfNull(btnTf);
        return () => ShowTooltip(code, btnTf);
    }

    private void ShowTooltip(int code, Transform btnTf)
    {
        var panel = Panel;
        if (desc == null || panel == null) return;
        panel.GameObject.SetActive(true);
        var row = Lookup.Row(GameData.Instance?.LvUpReward, code);
        int n = UserData.Instance.lvUpRewardDic.TryGetValue(code, out int c) ? c : 0;
        string missing = $"[{code}]";
        string format = GameData.FindEtcStr(EtcKeys.LvUpRewardTxt);
        try
        {
            desc.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n, row?.Desc1?.kor ?? missing, row?.Desc2?.kor ?? missing);
        }
        catch (FormatException)
        {
            Log.Error($"UI_Pause: EtcStrs \"{EtcKeys.LvUpRewardTxt}\" is not a format of three values: \"{format}\"; shown as it stands");
            desc.Text = format;
        }
        var size = new Vector2(desc.PreferredWidth, desc.PreferredHeight);
        desc.RectTransform.SizeDelta = size;
        panel.SizeDelta = size + padding;
        panel.Position = btnTf.Position + offset;
    }
}
