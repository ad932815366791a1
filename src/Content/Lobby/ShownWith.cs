using Spellstroke.Engine.Core;

namespace Spellstroke.Content.Lobby;

/// <summary>Shows an object elsewhere in the scene while this one is shown (the preview's world objects with its panel).</summary>
internal sealed class ShownWith : Behaviour
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable()
    {
        if (target != null && !target.IsDestroyed) target.SetActive(false);
    }
}
