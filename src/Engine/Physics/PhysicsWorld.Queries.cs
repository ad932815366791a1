using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Physics;

// Box queries over the world.
internal static partial class PhysicsWorld
{
    /// <summary>Brings the world up to date before a query (outside the Aether step).</summary>
    internal static void PrepareQuery()
    {
        if (_world == null && Colliders.Count == 0) return;
        SyncAll();
        if (Waiting.Count > 0) SettleAll();
    }

    /// <summary>Participating colliders whose fixtures' boxes meet the given box, each once.</summary>
    internal static List<Collider2D> CollidersNear(Vector2 min, Vector2 max)
    {
        QueryHits.Clear();
        if (_world == null) return QueryHits;
        _queryMark++;
        var box = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        _world.QueryAABB(QueryCallback, ref box);
        return QueryHits;
    }

    private static bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is Collider2D c && c.QueryMark != _queryMark && c.Participating)
        {
            c.QueryMark = _queryMark;
            QueryHits.Add(c);
        }
        return true;
    }
}
