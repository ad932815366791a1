using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// A register of the mobs inside one field cell, refilled every frame, with a circle test on the cell.
/// Moments: LateUpdate makes this frame's registrations the ones <see cref="Units"/> yields.
/// </summary>
public sealed class MobGrid : Behaviour
{
    public const int Capacity = 500;

    public Rect rect;
    private int tempCnt;
    private int storeCnt;
    private readonly MobUnit?[] temp = new MobUnit?[Capacity];
    private readonly List<MobUnit> store = new(Capacity);

    /// <summary>Registrations of the last completed frame.</summary>
    public int UnitCnt => storeCnt;

    /// <summary>Registers a mob for this frame; at most <see cref="Capacity"/> a frame.</summary>
    public void Regist(MobUnit m)
    {
        if (tempCnt >= Capacity) return;
        temp[tempCnt++] = m;
    }

    /// <summary>The mobs registered last frame whose objects are active, in order.</summary>
    public IEnumerable<MobUnit> Units()
    {
        for (int i = 0; i < storeCnt && i < store.Count; i++)
            if (store[i].IsAlive && store[i].GameObject.ActiveInHierarchy) yield return store[i];
    }

    public bool Intersects(Vector2 circlePos, float radius) => ObjStore.CircleBox(circlePos, radius, rect.Center, rect.Size);

    protected override void LateUpdate()
    {
        store.Clear();
        for (int i = 0; i < tempCnt; i++)
        {
            store.Add(temp[i]!);
            temp[i] = null;
        }
        storeCnt = tempCnt;
        tempCnt = 0;
    }
}
