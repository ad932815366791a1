using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Data.Tables;

/// <summary>A stage (shown as a dungeon) with its floor range.</summary>
public class Stage
{
    public int code;
    [NonSerialized] private Str? _name;
    public string backgroundPefebPath = "";
    public int startLevel;
    public int endLevel;
    public string SpawnPrefebPath = "";
    public string lobbyImage = "";

    /// <summary>The stage's name text, or null when the game data has none.</summary>
    public Str? name => _name ??= GameData.FindStr(code, StrKind.Stage_name);
}

/// <summary>The mob plan of the floors startLevel ≤ floor &lt; endLevel of a stage: up to ten summon slots.</summary>
public class StageLevel
{
    [RowRef("Stage", OrTable = "Intersection", OrKey = "stageLevelCode")] public int stageCode;
    public int startLevel;
    public int endLevel;
    public bool isFixed;
    public float probIntersection;
    public float probTileInstallation;
    [RowRef("MobInfo", Optional = true)] public int m1, m2, m3, m4, m5, m6, m7, m8, m9, m10;
    public float r1, r2, r3, r4, r5, r6, r7, r8, r9, r10;
    public int mm1, mm2, mm3, mm4, mm5, mm6, mm7, mm8, mm9, mm10;
    public string so1 = "", so2 = "", so3 = "", so4 = "", so5 = "", so6 = "", so7 = "", so8 = "", so9 = "", so10 = "";
    public float randomEventProb;

    /// <summary>The floor's expected mob count: the sum of rate × count over the ten slots.</summary>
    public float MobCount
    {
        get
        {
            float sum = 0;
            sum += r1 * mm1; sum += r2 * mm2; sum += r3 * mm3; sum += r4 * mm4; sum += r5 * mm5;
            sum += r6 * mm6; sum += r7 * mm7; sum += r8 * mm8; sum += r9 * mm9; sum += r10 * mm10;
            return sum;
        }
    }

    /// <summary>The ten mob codes, in slot order.</summary>
    public int[] MobCodes => [m1, m2, m3, m4, m5, m6, m7, m8, m9, m10];
    public float[] Rates => [r1, r2, r3, r4, r5, r6, r7, r8, r9, r10];
    public int[] Counts => [mm1, mm2, mm3, mm4, mm5, mm6, mm7, mm8, mm9, mm10];
    public string[] SpawnObjs => [so1, so2, so3, so4, so5, so6, so7, so8, so9, so10];

    public bool Matches(int stage, int floor) => stageCode == stage && startLevel <= floor && floor < endLevel;
}

/// <summary>Floors of a stage driven by timed summons: the <see cref="SpawnPattern"/> rows of <see cref="spawnCode"/>.</summary>
public class StagePattern
{
    [RowRef("Stage")] public int stageCode;
    public int randomEventProb;
    public int startLevel;
    public int endLevel;
    [RowRef("MonsterSpawn")] public int spawnCode;

    public bool Matches(int stage, int floor) => stageCode == stage && startLevel <= floor && floor < endLevel;
}

/// <summary>One timed summon of a floor.</summary>
public class SpawnPattern
{
    public int code;
    [RowRef("TileObj")] public int tileCode;
    public float summonDelay;
    public float summonProb;
}

/// <summary>What a spawn pattern summons.</summary>
public class MonsterSpawn
{
    public int code;
    [RowRef("SpawnPattern")] public int patternCode;
    [RowRef("MobInfo")] public int monsterCode;
    public string effectPath = "";
}

/// <summary>Mobs that a skill summons when its bag's "SpawnCall" names this code.</summary>
public class SpawnGroup
{
    public enum SpawnType
    {
        World = 0,
        RelativePos = 1,
    }

    public int code;
    public int spawnProb;
    [RowRef("MobInfo")] public int monsterCode;
    public float spawnX;
    public float spawnY;
    public SpawnType spawnType;
}

/// <summary>A floor that can hold a random event, with its chance.</summary>
public class RandomEventPattern
{
    public int code;
    [RowRef("Stage")] public int StageCode;
    public int LevelNumber;
    public float Prob;
}
