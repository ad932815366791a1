using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class SkillContentTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void Every_bowl_visual_of_the_shipped_document_is_a_template_with_a_picture()
    {
        var data = TestWorld.Create(o => o.ShippedData().Skills()).Data;
        foreach (var v in data.BowlVisualPrefeb)
        {
            var o = Templates.Instantiate(v.prefebPath);
            Assert.True(o != null, $"{v.prefebPath} is not registered");
            bool picture = o!.GetComponentInChildren<SpriteRenderer>(true)?.Sprite != null
                           || o.GetComponentInChildren<LineRenderer>(true)?.Texture != null;
            Assert.True(picture, $"{v.prefebPath} shows nothing");
            if (v.bowlType == Spellstroke.Game.Data.Tables.SkillBowl.BowlType.Beam) Assert.NotNull(o.GetComponent<BeamMaterialAni>());
        }
        foreach (var path in new[] { TemplatePaths.Missile, TemplatePaths.MissileRB })
        {
            var o = Templates.Instantiate(path)!;
            Assert.NotNull(o.GetComponent<Projectile>());
            Assert.True(o.GetComponent<CircleCollider2D>()!.IsTrigger);
            Assert.Equal(RigidbodyType2D.Kinematic, o.GetComponent<Rigidbody2D>()!.BodyType);
        }
        Assert.NotNull(Templates.Instantiate(TemplatePaths.HitCnt)!.Transform.GetChild(0).GameObject.GetComponent<Label>());
    }
}
