/*
 * Holds the rows that describe units on screen: mobs, hero looks and companions, with the visuals
 * and palettes they share. A mob, hero look or companion names a UnitVisual row by code, and that
 * row names a MatInfo row, so one visual can serve several units. The rows store plain codes and
 * path pieces; getters turn these into texts through GameData and into sprites through
 * TableAssets. Names and the companion's skill are kept in non-serialized fields after the first
 * successful read, while sprites are asked for again on each read.
 */
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>How a unit is drawn: its palette material, sprite prefix, sizes and repeated effects.</summary>
public class UnitVisual
{
    public int code;
    [RowRef("MatInfo")] public int matCode;
    public string unitPrefix = "";
    public float visualSize;
    public float shadowSizeX, shadowSizeY, shadowX, shadowY;
    public float hpBarOffsetY;
    /// <summary>
    /// The idle, walk, attack and die effects repeat one shape: a path, an x and y, an interval and
    /// a delay.
    /// </summary>
    public string idleFx_Path = "";
    public float idleFx_X, idleFx_Y, idleFx_interval, idleFx_delay;
    public string walkFx_Path = "";
    public float walkFx_X, walkFx_Y, walkFx_interval, walkFx_delay;
    public string attackFx_Path = "";
    public float attackFx_X, attackFx_Y, attackFx_interval, attackFx_delay;
    public string dieFx_Path = "";
    public float dieFx_X, dieFx_Y, dieFx_interval, dieFx_delay;
}

/// <summary>The sprite folder ("Images/" + path) and palette of a visual.</summary>
public class MatInfo
{
    public int code;
    public string path = "";
    public string pallette = "";
}

/// <summary>A mob type.</summary>
public class MobInfo
{
    public int code;
    [RowRef("UnitVisual")] public int unitVisual;
    [RowRef("Props", Optional = true)] public int propCode;
    [RowRef("AI_Graphs")] public int ai_code;
    /// <summary>
    /// Skills packs these five into a new array on each read, so writing to that array does not
    /// change the row. Empty slots stay in it as 0, which keeps the length at 5 and index 0 tied to
    /// skill1.
    /// </summary>
    [RowRef("SkillInfo", Optional = true)] public int skill1, skill2, skill3, skill4, skill5;
    public string dieFxPath1 = "", dieFxPath2 = "";
    public string spinePath = "";
    public string prefebPath = "";
    public float dieFxDelay1, dieFxDelay2;
    public bool isBoss;
    public float colliderSize;

    /// <summary>skill1 .. skill5 in order (0 = none).</summary>
    public int[] Skills => [skill1, skill2, skill3, skill4, skill5];
}

/// <summary>How a hero look is bought.</summary>
public enum ResourceType
{
    None = 0,
    Gold = 1,
    Gem = 2,
}

public enum ClassType
{
    Warrior = 0,
    Magician = 1,
    All = 2,
}

/// <summary>A hero look.</summary>
public class UserUnItInfo
{
    public int code;
    [RowRef("UnitVisual")] public int visualCode;
    [RowRef("Props", Optional = true)] public int propCode;
    /// <summary>
    /// Filled by Name on first use. A null result is not kept, so the search runs again on the next
    /// read; once a text is found it stays, even if code changes later.
    /// </summary>
    [NonSerialized] private Str? _name;
    public string portrait = "";
    public ResourceType priceType;
    public int price;
    public int buyConditionCode;
    public ClassType classType;

    public Str? Name => _name ??= GameData.FindStr(code, StrKind.UserUnItInfo_name);
    /// <summary>
    /// The portrait value is a folder name, not a full path: "a" gives
    /// "Images/UI/Portrait/a/small". The three getters differ only in the last part, and the main
    /// portrait's is "big".
    /// </summary>
    public Sprite? ImgSmallPortraitSp => TableAssets.GetSprite("Images/UI/Portrait/" + portrait + "/small");
    public Sprite? ImgLeftPortraitSp => TableAssets.GetSprite("Images/UI/Portrait/" + portrait + "/left");
    public Sprite? ImgMainPortraitSp => TableAssets.GetSprite("Images/UI/Portrait/" + portrait + "/big");
}

/// <summary>A companion.</summary>
public class Friend
{
    public enum Kind
    {
        Witch = 0,
        Ninja = 1,
        Knight = 2,
        Saint = 3,
        Theif = 4,
        Monster = 5,
    }

    public int code;
    [NonSerialized] private Str? _Name;
    public string propName1 = "", propName2 = "", propName3 = "";
    public string propNameDesc1 = "", propNameDesc2 = "", propNameDesc3 = "";
    public int grade;
    public string icon = "";
    public Kind kind;
    public string desc1 = "", desc2 = "";
    [RowRef("Props", Optional = true)] public int propCode;
    public int buyCost;
    /// <summary>
    /// Optional here, while MobInfo and UserUnItInfo require their visual, so a companion row may
    /// have no visual to look up.
    /// </summary>
    [RowRef("UnitVisual", Optional = true)] public int visualCode;
    [RowRef("SkillInfo", Optional = true)] public int skillCode;
    /// <summary>
    /// One Skill object per companion row, handed to each reader of the Skill getter, so a change
    /// made through one reader is seen by the others.
    /// </summary>
    [NonSerialized] private Skill? _skill;

    public Str? Name => _Name ??= GameData.FindStr(code, StrKind.Friend_name);
    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/FriendIcon/" + icon);

    /// <summary>The companion's skill at levels 1, 1, 1, made and set up on first use.</summary>
    public Skill Skill
    {
        get
        {
            // The cached skill is returned without comparing codes, so changing skillCode after
            // the first read has no effect on it.
            if (_skill != null) return _skill;
            var s = new Skill { skillInfoCode = skillCode, lv1 = 1, lv2 = 1, lv3 = 1 };
            s.Init();
            // Stored only after Init has returned; if Init throws, the field stays null and the
            // next read builds a new skill.
            return _skill = s;
        }
    }

    /// <summary>
    /// The companion's formula set into the bag as kind 1 (recomputed, not appended), then its three levels
    /// as stored values through chained sets.
    /// </summary>
    public void SetProperties(PropertiesData props, int lv1, int lv2, int lv3)
    {
        // The levels written below come from the caller and are separate from the fixed 1, 1, 1 of
        // the Skill getter.
        props.ApplyPassive(GameData.PropsOf(propCode), 1, true, false);
        props.ChainSet("lv1", lv1);
        props.ChainSet("lv2", lv2);
        props.ChainSet("lv3", lv3);
    }
}

/// <summary>A unit's sprite sets (not a table), filled by the resource cache.</summary>
public class UnitSprites
{
    /// <summary>
    /// The sets start as empty arrays rather than null, so code that loops over one or reads its
    /// length works before it is filled.
    /// </summary>
    public Sprite[] spawn = [];
    public Sprite[] walking = [];
    public Sprite[] standby = [];
    public Sprite[] attackSp = [];
    public Sprite[] attack2Sp = [];
    public Sprite[] attack3Sp = [];
    public Sprite[] attack4Sp = [];
    public Sprite[] attack5Sp = [];
    public Sprite[] dieSp = [];
    public Sprite[] win = [];
    public Sprite[] appear = [];
    public Sprite[] disappear = [];
}

/// <summary>Loaded, never read.</summary>
public class Sound
{
    public enum SoundType
    {
        BGM = 0,
        BGS = 1,
        SFXSKL = 2,
        SFXOBJ = 3,
        SFXSYS = 4,
        SFXETC = 5,
    }

    public int code;
    public string path = "";
    public float volume;
    public SoundType type;
}
