using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>Seconds a reflection effect stays.</summary>
    public const float ReflectionFxSeconds = 0.6f;

    /// <summary>
    /// The side edges of the field for a straight move: inside the field, a next x beyond an edge (inset by half
    /// the size) counts as an obstacle hit and, with reflections left, bounces by the bowl's kind. True when
    /// the hit used the projectile up and the frame's work ends.
    /// </summary>
    private bool EdgeTest(SkillBowl bowl, ref Vector2 next)
    {
        var store = Store;
        if (store == null) return false;
        var bound = store.boundRect;
        var pos = Transform.Position2;
        if (!bound.Contains(pos)) return false;
        float left = bound.xMin + size / 2f, right = bound.xMax - size / 2f, x = next.X;
        bool pastLeft = x < left, pastRight = x > right;
        if (!pastLeft && !pastRight) return false;
        if (HitPart(true)) return true;
        if (reflectionCnt > 0)
        {
            switch (bowl.ReflectTypeByObstacle)
            {
                case ReflectType.Reflect:
                    moveV.X = -moveV.X;
                    x = pastLeft ? left + (left - x) : right - (x - right);
                    ReflectionByObsctacle();
                    break;
                case ReflectType.Random:
                    RandomBounce(pastLeft, ref x);
                    ReflectionByObsctacle();
                    break;
                case ReflectType.CloestOne:
                {
                    ReflectionByObsctacle();
                    Log.Info("Refelect CloestOne ");
                    var nearest = Nearest(pos);
                    if (nearest != null) moveV = nearest.Transform.Position2 - pos;
                    else RandomBounce(pastLeft, ref x);
                    break;
                }
            }
        }
        next.X = x;
        return false;
    }

    private void RandomBounce(bool pastLeft, ref float x)
    {
        var store = Store!;
        float left = store.boundRect.xMin + size / 2f, right = store.boundRect.xMax - size / 2f;
        var r = GameRandom.InsideUnitCircle;
        if (pastLeft)
        {
            x = left + (left - x);
            moveV = new Vector2(MathF.Abs(r.X), r.Y);
        }
        else
        {
            x = right - (x - right);
            moveV = new Vector2(-MathF.Abs(r.X), r.Y);
        }
    }

    /// <summary>One edge reflection: one fewer left, the bounce effect, the reflection bonuses and the new size.</summary>
    public void ReflectionByObsctacle()
    {
        reflectionCnt--;
        var bowl = SkillBowl;
        if (bowl != null && !string.IsNullOrWhiteSpace(bowl.reflectionColFx))
            Store?.objPool?.summonObjAndSetPosition(bowl.reflectionColFx, Transform.Position, ReflectionFxSeconds);
        var bonus = skill?.reflectOrignPropsByObsctacle;
        if (bonus != null)
            // the bonus bag is only read here, so its keys are walked without a copy
            foreach (var k in bonus.GetKeys()) extraProps.ChainSet(k, extraProps.Get(k) + bonus.Get(k));
        UpdateSize();
    }

    /// <summary>
    /// Off a reflecting block the circle overlaps: when the move crosses a side of the block's rectangle while
    /// heading into it, the direction is mirrored about that side and the position pushed out of it.
    /// </summary>
    private Vector3 ReflectByBlock(Vector3 next, Vector2 d)
    {
        var store = Store;
        if (store == null || d.LengthSquared() <= 0f) return next;
        var pos2 = new Vector2(next.X, next.Y);
        var block = store.BlockIntersect(pos2, size);
        if (block?.TileInfo?.whenCollideSkill != Tile.WhenCollideSkill.Reflect) return next;
        var u = Vector2.Normalize(d);
        var from = new Vector2(prePos.X, prePos.Y) - u * size;
        var to = pos2 + u * size;
        var col = store.colDetecter;
        if (!col.CheckCollision(from, to, block.Rect) || col.ColliseNormal.Count == 0) return next;
        var normal = col.ColliseNormal[0];
        var hitPoint = col.CollisePos[0];
        // only a move into the side reflects; one already heading out is left to leave
        if (Vector2.Dot(u, normal) >= 0f) return next;
        moveV = Vector2.Reflect(moveV, normal);
        float depth = size - Vector2.Dot(pos2 - hitPoint, normal);
        if (depth > 0f) pos2 += normal * depth;
        return new Vector3(pos2, pos2.Y * 0.01f);
    }
}
