using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// A control locked while the run state's "IsLock" + <see cref="lockPropName"/> is above 0, evaluated at each
/// enable: not interactable, the global lock icon on <see cref="icon"/> (the scene icon while the settings have
/// none) and <see cref="onlyLockObj"/> shown; unlocked, the icon is the scene's again. No lock name: never locked.
/// </summary>
public class UI_Lock : Behaviour
{
    public Selectable? lockObj;
    public Image? icon;
    public string lockPropName = "";
    public bool isLock;
    /// <summary>Shown only while locked (optional).</summary>
    public GameObject? onlyLockObj;

    // The icon as the scene made it, put back when a lock is lifted.
    private bool _sceneIconKept;
    private Sprite? _sceneSprite;
    private Vector2 _sceneAnchorMin, _sceneAnchorMax, _sceneSize;

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(lockPropName))
        {
            onlyLockObj?.SetActive(false);
            return;
        }
        double x = PlayData.Instance.properties.Get("IsLock" + lockPropName.Trim());
        isLock = x > 0;
        if (lockObj != null) lockObj.Interactable = !isLock;
        if (icon != null) ShowIcon(icon);
        onlyLockObj?.SetActive(isLock);
    }

    private void ShowIcon(Image image)
    {
        var rt = image.RectTransform;
        if (!_sceneIconKept)
        {
            _sceneIconKept = true;
            _sceneSprite = image.Sprite;
            (_sceneAnchorMin, _sceneAnchorMax, _sceneSize) = (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta);
        }
        var lockIcon = isLock ? SettingGlobal.Instance?.lockIcon : null;
        if (lockIcon != null)
        {
            image.Sprite = lockIcon;
            image.SetNativeSize();
        }
        else if (image.Sprite != _sceneSprite)
        {
            image.Sprite = _sceneSprite;
            (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (_sceneAnchorMin, _sceneAnchorMax, _sceneSize);
        }
    }
}
