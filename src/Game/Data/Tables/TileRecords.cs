using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Game.Data.Tables;

/// <summary>A field block kind: its looks, size, how it reacts to mobs and skills, and what it fires.</summary>
public class Tile
{
    public enum WhenCollideMob
    {
        None = 0,
        Block = 1,
        Activate = 2,
    }

    public enum WhenCollideSkill
    {
        None = 0,
        Hit = 1,
        Reflect = 2,
        Activate = 3,
    }

    public enum CascadingType
    {
        Same = 0,
        All = 1,
    }

    public int code;
    public string name = "";
    public string image = "";
    public string activePath = "";
    public string readyPath = "";
    public string unreadyPath = "";
    public string outline = "";
    public float activeTime;
    public float width;
    public float height;
    public int usableCount;
    public WhenCollideMob whenCollideMob;
    public WhenCollideSkill whenCollideSkill;
    [RowRef("SkillInfo", Optional = true)] public int skillCode;
    public int casacdingCode;
    public bool isManuallyActivatable;
    public bool isCascading;
    public bool isAutomated;
    public float cascadingDelay;
    public bool isLeft;
    public CascadingType cascadingType;
    [RowRef("BasicSkillInfo", Optional = true)] public int basicSkillCode;
    public string winPath = "";

    public const string TileObjectFolder = "Images/TileObject/";

    public Sprite? ImageSprite => TableAssets.GetSprite(TileObjectFolder + image);

    /// <summary>"Prefebs/Block", or "Prefebs/Block/" + outline when it has one.</summary>
    public string PrefebPath => string.IsNullOrEmpty(outline) ? TemplatePaths.Block : TemplatePaths.BlockFolder + outline;

    public string ActivePrefebPath => TileObjectFolder + activePath;
}

/// <summary>A block slot on the field.</summary>
public class TileObj
{
    public int code;
    public float width;
    public float height;
    public float posX;
    public float posY;
}

/// <summary>A slot with its tile, in the set group <see cref="code"/>.</summary>
public class TileSet
{
    public int code;
    [RowRef("TileObj")] public int tileObjectCode;
    [RowRef("Tile")] public int tileCode;
    [NonSerialized] private TileObj? _TileObj;
    [NonSerialized] private Tile? _Tile;

    public TileObj? TileObj => _TileObj ??= Lookup.Row(Lookup.Data?.TileObj, tileObjectCode);
    public Tile? Tile => _Tile ??= Lookup.Row(Lookup.Data?.Tile, tileCode);
}

/// <summary>Which tile sets a stage's floors use.</summary>
public class TilePattern
{
    public int code;
    public int startLevel;
    public int endLevel;
    [RowRef("Stage")] public int stage;
    [RowRef("TileSet", Optional = true)] public int tileSetCode;
    [RowRef("SideTileSet", Optional = true)] public int sideTileSetCode;

    public bool Matches(int stageCode, int floor) => stage == stageCode && startLevel <= floor && floor < endLevel;
}

/// <summary>A side tile that level-up cards can add.</summary>
public class SideTileSet
{
    public enum Position
    {
        Left = 0,
        Right = 1,
        Bottom = 2,
        Center = 3,
    }

    public int code;
    [RowRef("TileObj")] public int tileObjectCode;
    [RowRef("Tile", Optional = true)] public int tileCode;
    public bool isInstallable;
    public Position position;
    [NonSerialized] private Tile? _Tile;

    public Tile? Tile => _Tile ??= Lookup.Row(Lookup.Data?.Tile, tileCode);
}

/// <summary>A tile won from a card in this run (not a table).</summary>
public class TileReward
{
    public int tileObjCode;
    public int tileCode;
    public SideTileSet.Position position;
    public int leftUsableCount;
    [NonSerialized] private Tile? _Tile;

    public Tile? Tile => _Tile ??= Lookup.Row(Lookup.Data?.Tile, tileCode);
}
