using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The unit of the player's hero and of each companion. Every frame it advances the special-skill cast in
/// progress (or stands by while no mob is in reach), regenerates "HP" and "MP" and runs its buffs down.
/// Moments: Update does the per-frame work.
/// </summary>
public partial class HeroUnit : GameUnit
{
    /// <summary>What the hero publishes when a hit reaches it: <see cref="damaged"/> is false when "NoDamage" absorbed it.</summary>
    public class HeroDamageEvent
    {
        public bool damaged;
    }

    public const string UserAttackTag = "User'sAttack";
    public const int HitFxLayerOffset = 1000000;
    public const int TileBranchLayer = 2000000;
    public const int ItemPropOffset = 3000000;

    public BattleSystem? battleSystem;
    public float leftShotTime, shotInterval;
    public Skill? basicAtkSkill;
    public PropertiesData basicAtkSkillProto = new();
    public UserUnItInfo? unitInfo;
    public Hero? heroInfo;

    /// <summary>Style of the hero's damage numbers (set on the template).</summary>
    public CriFontInfo gotDamFont = new();

    /// <summary>Live buffs by hit-effect code, in the order they were applied.</summary>
    public OrderedDictionary<int, BuffState> BuffState = new();

    /// <summary>The basic-attack cast state, bound by the floor set-up; nothing in the hero's frame advances it.</summary>
    public SkillActivateState basicAtkState = new();

    /// <summary>The cast in progress of the hero's active skill, or null.</summary>
    public SkillActivateState? speicalSkillState;

    public readonly HeroDamageEvent heroDamEvent = new();

    /// <summary>Scratch list of the buff codes that run out in one frame (grows when more do).</summary>
    public int[] vicitmsBuffs = new int[30];

    /// <summary>Set-up of the player's hero with the <see cref="UserUnItInfo"/> row <paramref name="code"/>.</summary>
    public void Init(int code, BattleSystem? bs)
    {
        battleSystem = bs;
        unitInfo = Lookup.Row(GameData.Instance?.UserUnItInfo, code);
        if (unitInfo == null)
        {
            Log.Error($"HeroUnit: no UserUnItInfo row with code {code}; the hero is not set up");
            return;
        }
        heroInfo = UserData.Instance.hero;
        if (visual != null)
        {
            visual.Init(unitInfo.visualCode);
            visual.CurrentAction = CharVisual.Action.StandBy;
        }
        AttackTag = UserAttackTag;
        heroInfo.SetProperties(props);
        speicalSkillState = null;
    }

    /// <summary>Set-up of a companion at <paramref name="pos"/>.</summary>
    public void InitForFriend(FriendInfo f, BattleSystem? bs, System.Numerics.Vector3 pos)
    {
        battleSystem = bs;
        var friend = f.Friend;
        if (friend == null)
        {
            Log.Error($"HeroUnit: no Friend row with code {f.code}; the companion is not set up");
            return;
        }
        if (visual != null)
        {
            visual.Init(friend.visualCode);
            visual.CurrentAction = CharVisual.Action.StandBy;
        }
        AttackTag = UserAttackTag;
        Transform.Position = pos;
        friend.SetProperties(props, f.lv1, f.lv2, f.lv3);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (speicalSkillState != null)
        {
            speicalSkillState.UpdateState(dt);
            if (speicalSkillState.state == SkillActivateState.State.CoolTime) speicalSkillState = null;
        }
        else if (!MobInReach() && visual != null)
        {
            visual.CurrentAction = CharVisual.Action.StandBy;
        }

        Regenerate(dt);
        BuffProcess(dt);
    }

    private bool MobInReach()
    {
        var mobs = battleSystem?.mobs;
        if (mobs == null) return false;
        float y = ObjStore.Instance?.yMobIn ?? 0f;
        foreach (var m in mobs)
            if (m != null && !m.IsDestroyed && m.Transform.Position.Y < y) return true;
        return false;
    }

    /// <summary>The hero's own styled text at a world point; at most 20 at a time (the oldest is reused).</summary>
    public UI_DamageTxt? SummonColorFontText(string txt, Color color, float size, string? font, Color outline, System.Numerics.Vector3 pos) =>
        UI_DamageTxt.SummonStyled(pos, txt, color, size, font, outline, 20);

    internal static string Num(double v)
    {
        // whole numbers below 10^15 print as their digits, the same text as the integer's: the shared texts
        if (v >= 0 && v < WholeTextLimit && v == Math.Floor(v) && !double.IsNegative(v))
            return NumberText.Whole((long)v);
        return v.ToString(CultureInfo.InvariantCulture);
    }

    // Below this a whole double prints without an exponent.
    private const double WholeTextLimit = 1e15;
}
