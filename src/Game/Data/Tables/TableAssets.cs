using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Data.Tables;

/// <summary>How record getters reach sprites. Until the resource cache exists it loads straight from the resources.</summary>
public static class TableAssets
{
    /// <summary>The sprite at a resource path, or null. The resource cache installs its own lookup here.</summary>
    public static Func<string, Sprite?> GetSprite { get; set; } = Resources.LoadSprite;
}
