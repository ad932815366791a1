using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// One tile on the field: a picture, an outline, four state pictures and usually a skill, fired by a tap, a
/// mob's or a projectile's touch, by itself after its cool-down while mobs are near, or by a neighbour's
/// cascade. Firing casts the block's skill from its place on behalf of the hero.
/// Moments: OnEnable takes the current position as its place; LateUpdate (after every other object's frame)
/// runs the hit records, the cool-down, the state and the place; OnDisable lets go of the state pictures.
/// </summary>
public partial class Block : Behaviour
{
    public enum BlockState
    {
        None = 0,
        Active = 1,
        Ready = 2,
        WaitForCooltime = 3,
        Win = 4,
    }

    public const string LayerName = "Block";
    public const string StatePictureFolder = Tile.TileObjectFolder;
    public const int MaxHitRecords = 300;

    /// <summary>The block's body; a trigger unless the tile stops mobs.</summary>
    public BoxCollider2D? Collider;

    /// <summary>When set, the block is put back at its place every frame.</summary>
    public bool posUpdate = true;

    public GameObject? top, bottom, left, right;
    public SpriteRenderer? spRenderer;
    public GameObject? activeObj, readyObj, waitObj, winObj;

    /// <summary>Seconds until the skill may fire again; may go below 0.</summary>
    public float leftCoolTime;

    internal TileReward? tileReward;
    private BlockState _state;
    private Skill? skill;
    private Vector3 pos;

    /// <summary>The collider's rectangle in world units.</summary>
    public Rect Rect;

    /// <summary>The tile-set record the block was set up with.</summary>
    public TileSet? tile;

    private bool lineInited;
    private int hitRecordCnt;
    private readonly MobUnit.HitRecord[] HitRecords = new MobUnit.HitRecord[MaxHitRecords];

    // Every running record of HitRecords lies below this (HitRecordGate).
    private int _hitRecordsLive;

    /// <summary>The blocks a cascade of this one reaches.</summary>
    public List<Block> ConnectedBlocks = new();

    public BlockState State
    {
        get => _state;
        set
        {
            if (value == BlockState.Win && winObj == null) return;
            if (value == _state) return;
            _state = value;
            ApplyBlockState();
        }
    }

    /// <summary>The block's skill, or null when its tile has none.</summary>
    public Skill? BlockSkill => skill;

    /// <summary>The block's place (z = depth).</summary>
    public Vector3 Place => pos;

    /// <summary>The tile record of <see cref="tile"/>.</summary>
    public Tile? TileInfo => tile?.Tile;

    /// <summary>The owned tile this block shows, or null.</summary>
    public TileReward? OwnedTile => tileReward;

    protected override void OnEnable() => pos = Transform.Position;

    protected override void OnDisable()
    {
        Release(ref winObj);
        Release(ref activeObj);
        Release(ref waitObj);
        Release(ref readyObj);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        _hitRecordsLive = HitRecordGate.Tick(HitRecords, hitRecordCnt, _hitRecordsLive, dt);

        var store = ObjStore.Instance;
        if (store?.SkillSystem != null && store.SkillSystem.NowOnBonusStage) return;

        var hero = Hero;
        if (skill != null && (_state == BlockState.Ready || _state == BlockState.WaitForCooltime))
        {
            leftCoolTime -= dt;
            if (leftCoolTime <= 0f)
            {
                if (TileInfo is { isAutomated: true } && MobBelow(10f)) ActivateSkill(hero);
                else makeOutline();
            }
        }

        if (_state != BlockState.Active)
        {
            if (hero?.visual != null && hero.visual.CurrentAction == CharVisual.Action.Win)
            {
                State = BlockState.Win;
                return;
            }
            State = skill == null || leftCoolTime > 0f ? BlockState.WaitForCooltime : BlockState.Ready;
        }

        if (posUpdate) Transform.Position = pos;
    }

    /// <summary>Gives the block's skill <paramref name="props"/> as host parameters.</summary>
    public void FillHeroProp(PropertiesData props) => skill?.SetParamFromHost(props);

    private static HeroUnit? Hero => ObjStore.Instance?.battleSystem?.heroUnit;

    private static bool MobBelow(float y)
    {
        var mobs = ObjStore.Instance?.battleSystem?.mobs;
        if (mobs == null) return false;
        foreach (var m in mobs)
            if (m != null && !m.IsDestroyed && m.Transform.Position.Y < y) return true;
        return false;
    }

    private static void Release(ref GameObject? obj)
    {
        if (obj == null) return;
        if (!obj.IsDestroyed) obj.SetActive(false);
        obj = null;
    }
}
