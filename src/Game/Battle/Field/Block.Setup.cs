using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Field;

public partial class Block
{
    /// <summary>
    /// Sets the block up for a tile-set record (pattern, side set, or a record made from an owned tile). A record
    /// whose tile or place is missing is refused with an error line: the block is switched off, out of the floor's
    /// blocks, with no tile and no skill.
    /// </summary>
    public void Init(TileSet tile) => SetUp(tile);

    private bool SetUp(TileSet tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        tileReward = null;
        var t = tile.Tile;
        var place = tile.TileObj;
        if (t == null || place == null)
        {
            Log.Error($"Block: TileSet {tile.code} names {(t == null ? "Tile " + tile.tileCode : "TileObj " + tile.tileObjectCode)}, which is not in the table; the block is left off the field");
            // a pooled block would keep its last floor's tile and skill, and could fire
            skill = null;
            this.tile = null;
            _state = BlockState.None;
            GameObject.SetActive(false);
            return false;
        }
        ObjStore.Instance?.Blocks.Add(this);

        Transform.LocalScale = new Vector3(place.width, place.height, 0f);
        float s = t.isLeft ? -1f : 1f;

        TakePicture(ref winObj, t.winPath, s, hide: true);
        TakePicture(ref activeObj, t.activePath, s, hide: true);
        TakePicture(ref waitObj, t.unreadyPath, s, hide: true);
        TakePicture(ref readyObj, t.readyPath, s, hide: false);

        if (spRenderer != null) spRenderer.Sprite = t.ImageSprite;
        this.tile = tile;

        if (!lineInited)
        {
            var first = OutlineChild(top);
            if (first != null)
            {
                var c = first.LocalScale;
                var scaled = new Vector3(c.X, place.height == 0 ? c.Y : c.Y / place.height, 0f);
                foreach (var piece in new[] { top, bottom, left, right })
                {
                    var child = OutlineChild(piece);
                    if (child != null) child.LocalScale = scaled;
                }
            }
            lineInited = true;
        }

        if (spRenderer != null) spRenderer.Transform.LocalScale = new Vector3(t.width, t.height, 0f);

        Transform.Position = new Vector3(place.posX, place.posY, 0f);
        pos = Transform.Position;

        if (Collider != null)
        {
            var centre = Transform.Position2 + Collider.Offset;
            var ls = Transform.LocalScale;
            var size = new Vector2(Collider.Size.X * ls.X, Collider.Size.Y * ls.Y);
            Rect = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        }

        skill = null;
        pos.Z = pos.Y * 0.01f - pos.X * 0.00001f;

        if (t.basicSkillCode != 0) skill = new BasicSkill { skillInfoCode = t.basicSkillCode, lv1 = 1, lv2 = 1, lv3 = 1 };
        else if (t.skillCode != 0) skill = new Skill { skillInfoCode = t.skillCode, lv1 = 1, lv2 = 1, lv3 = 1 };
        skill?.Init();

        leftCoolTime = 0f;
        if (t.isAutomated && !t.isManuallyActivatable)
        {
            _state = BlockState.WaitForCooltime;
            if (skill != null) leftCoolTime = skill.CoolTime;
            else Log.Error($"Block: Tile {t.code} is automated but has no skill; it never fires");
        }
        else _state = t.isAutomated || t.isManuallyActivatable ? BlockState.Ready : BlockState.WaitForCooltime;

        if (Collider != null) Collider.IsTrigger = t.whenCollideMob != Tile.WhenCollideMob.Block;
        ApplyBlockState();
        return true;
    }

    /// <summary>Sets the block up for an owned tile and links it to the tile, whose uses it counts down.</summary>
    public void Init(TileReward t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (SetUp(new TileSet { tileCode = t.tileCode, tileObjectCode = t.tileObjCode })) tileReward = t;
    }

    private void TakePicture(ref GameObject? holder, string path, float sign, bool hide)
    {
        if (holder != null)
        {
            if (!holder.IsDestroyed) holder.SetActive(false);
            holder = null;
        }
        if (string.IsNullOrEmpty(path)) return;
        var obj = ObjStore.Instance?.objPool?.summonObjWithLimitCnt(StatePictureFolder + path, -1);
        if (obj == null) return;
        var tr = obj.Transform;
        tr.SetParent(null, true);
        tr.LocalScale = new Vector3(3f * sign, 3f, 1f);
        tr.SetParent(Transform, true);
        tr.Position = Transform.Position;
        // hidden pictures stay active (only moved away), so the pool never hands them to another block
        if (hide) ActiveObj(obj, false);
        holder = obj;
    }

    private static Transform? OutlineChild(GameObject? piece) =>
        piece != null && piece.Transform.ChildCount > 0 ? piece.Transform.GetChild(0) : null;
}
