using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// One bottom tab of the lobby; its siblings are the other tabs. A click selects it and tells the tab
/// animator its index ("pageIdx"); while selected its icon plays <see cref="selectedSps"/> in a loop and its
/// icon's parent grows toward <see cref="SelectedScale"/>, otherwise shrinks toward <see cref="NormalScale"/>.
/// A tab with a lock name is locked, evaluated at each enable, while the run state's "IsLock" + name is above 0.
/// </summary>
public class UI_BottomCell : Behaviour
{
    public const float SelectedScale = 3.6f, NormalScale = 3f;
    private const float ScaleSpeed = 5f;

    public Image? frontBG;
    public Image? lockImg;
    public Image? icon;
    public Label? title;
    public Animator? anim;
    public Sprite[] selectedSps = [];
    public Sprite? notSelectedSp;
    /// <summary>Seconds per frame of the selected loop.</summary>
    public float aniInterval = 0.1f;
    public bool isSelected;
    /// <summary>The lock's name (empty: never locked).</summary>
    public string lockPropName = "";
    public int spIdx;
    public float aniLeftTime;
    public bool isLock;

    private bool _reportedNoFrames;

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(lockPropName)) return;
        string key = "IsLock" + lockPropName.Trim();
        var play = PlayData.Instance.properties;
        double value = play.Get(key);
        isLock = value > 0;
        var button = GetComponent<Selectable>();
        if (button != null) button.Interactable = !isLock;
        lockImg?.GameObject.SetActive(isLock);
        icon?.GameObject.SetActive(!isLock);
        if (lockPropName == "UpgradeReward")
        {
            Log.Info("@UserLevel " + play.Get("UserLevel").ToString(CultureInfo.InvariantCulture));
            Log.Info(key + " " + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Selects this tab and deselects its siblings (button handler).</summary>
    public void Click()
    {
        var parent = Transform.Parent;
        if (parent != null)
            foreach (var child in parent.Children)
                if (child.GameObject.GetComponent<UI_BottomCell>() is { } cell) cell.isSelected = false;
        isSelected = true;
        anim?.SetInteger("pageIdx", Transform.GetSiblingIndex());
        spIdx = 0;
        if (HasFrames()) SetIconSprite(selectedSps[0]);
        aniLeftTime = aniInterval;
    }

    /// <summary>Marks the tab selected, nothing more.</summary>
    public void Select() => isSelected = true;

    protected override void Update()
    {
        if (icon == null) return;
        float dt = Time.DeltaTime;
        var holder = icon.Transform.Parent;
        float target = isSelected ? SelectedScale : NormalScale;
        if (holder != null)
            holder.LocalScale = Vector3.Lerp(holder.LocalScale, new Vector3(target), Math.Clamp(dt * ScaleSpeed, 0f, 1f));

        if (!isSelected)
        {
            SetIconSprite(notSelectedSp);
            return;
        }
        if (aniLeftTime < 0) return;
        aniLeftTime -= dt;
        if (aniLeftTime > 0 || !HasFrames()) return;
        spIdx = (spIdx + 1) % selectedSps.Length;
        SetIconSprite(selectedSps[spIdx]);
        aniLeftTime = aniInterval;
    }

    /// <summary>Puts the sprite on the icon at its native size; nothing when the icon already shows it.</summary>
    public void SetIconSprite(Sprite? sp)
    {
        if (icon == null || icon.Sprite == sp) return;
        icon.Sprite = sp;
        icon.SetNativeSize();
    }

    // A selected tab reads its frames; a tab given none is reported once and keeps its icon.
    private bool HasFrames()
    {
        if (selectedSps is { Length: > 0 }) return true;
        if (!_reportedNoFrames)
            Log.Error($"UI_BottomCell '{Name}': no selectedSps frames; the selected icon stays as it is");
        _reportedNoFrames = true;
        return false;
    }
}
