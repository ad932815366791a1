using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    /// <summary>The hit entry's form for projectiles: the projectile's position and its caster's bag, then the general form.</summary>
    public void ApplyHitFx(SkillHitEffect h, Projectile proj, Skill skill, int idx, PropertiesData? extraProps, Vector3 hitFxPos) =>
        ApplyHitFx(h, proj.Transform.Position, proj.hostProerties ?? new PropertiesData(), skill, idx, extraProps, hitFxPos);

    protected override void OnCollisionEnter2D(Collision2D collision) => HandOver(collision.GameObject);

    protected override void OnCollisionStay2D(Collision2D collision) => HandOver(collision.GameObject);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        SoundGroups.Play(laserSound, Transform.Position, 1f);
        HandOver(other.GameObject);
    }

    protected override void OnTriggerStay2D(Collider2D other) => HandOver(other.GameObject);

    // Player projectiles ("User'sAttack" and "All") go to their hit entry, which checks the hit records and
    // applies the effects; every other tag is ignored.
    private void HandOver(GameObject other)
    {
        if (other.Tag != UserAttackTag && other.Tag != AllTag) return;
        var proj = other.GetComponent<Projectile>() ?? other.GetComponentInParent<Projectile>();
        proj?.TriggeredByMob(this);
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="pos"/> comes closer to this mob's collider centre than radius + its own radius × rate.</summary>
    public bool IsOverwrap(float radius, Vector2 pos, float rate) =>
        Vector2.Distance(pos, Position2D + ColliderOffset) < radius + Radius * rate;

    /// <summary>Whether the two mobs are closer (in three dimensions) than m's radius + this mob's radius × rate.</summary>
    public bool IsOverwrap(MobUnit m, float rate) =>
        Vector3.Distance(Transform.Position, m.Transform.Position) < m.Radius + Radius * rate;

    /// <summary>
    /// The mobs on layer "Mob" that a circle of this mob's radius at <paramref name="pos"/> overlaps, whose centres
    /// lie within the two radii and ahead along <paramref name="v"/>; the action gets each with the dot product
    /// of the two unit directions and their count.
    /// </summary>
    public void UseCollider(Vector2 pos, Vector2 v, Action<MobUnit, float, int> action)
    {
        filter = new ContactFilter2D { UseTriggers = true };
        filter.SetLayerMask(Layers.GetMask("Mob"));
        colResult.Clear();
        Physics2D.OverlapCircle(pos, Radius, filter, colResult);
        var dirV = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
        var found = new List<(MobUnit Mob, float Dot)>();
        foreach (var c in colResult)
        {
            var m = c.GetComponent<MobUnit>() ?? c.GetComponentInParent<MobUnit>();
            if (m == null || m == this) continue;
            var to = m.Position2D + m.ColliderOffset - pos;
            if (to.Length() >= Radius + m.Radius) continue;
            float dot = to.LengthSquared() > 0f ? Vector2.Dot(Vector2.Normalize(to), dirV) : 0f;
            if (dot > 0f) found.Add((m, dot));
        }
        foreach (var (m, dot) in found) action(m, dot, found.Count);
    }

    /// <summary>Waits 0.3 s once; nothing starts it.</summary>
    public IEnumerator Twinckle()
    {
        yield return waitForColor;
    }

    /// <summary>Waits 0.3 s once; nothing starts it.</summary>
    public IEnumerator ApplyGotDamageColor()
    {
        yield return waitForColor;
    }

    public void StartTwinckle()
    {
    }

    public void EndTwinckle()
    {
    }
}
