/*
 * Checks the links between tables that RowRef attributes declare on row fields. Miswritten holds
 * fields with one mistake each; the theory fetches a field and its attribute by reflection and
 * hands them to the RowLink constructor, which must throw with a message naming the field. The
 * last test reads the declarations of real tables through GameData.LinksOf and fixes their content
 * and order.
 */
using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Tests.Tables;

public sealed class RowLinkTests
{
    /// <summary>Declarations that cannot be checked as written.</summary>
    private sealed class Miswritten
    {
        public enum Kind { A = 0, B = 1 }

        /// <summary>
        /// A real field for When to name, so that intForEnum gets past the check for a missing
        /// field and fails on the type of its value.
        /// </summary>
        public Kind kind = Kind.B;
        [RowRef("Stage")] public string text = "";
        [RowRef("Stage", Key = "nope")] public int noKey = 1;
        [RowRef("Stage", Key = "backgroundPefebPath")] public int textKey = 1;
        [RowRef("Stage", OrTable = "Intersection", OrKey = "nope")] public int noOrKey = 1;
        [RowRef("Stage", When = "nope", Is = Kind.A)] public int noWhen = 1;
        /// <summary>
        /// 1 is the number behind Kind.B, but a boxed int is not a Kind, so the declaration is
        /// refused rather than converted.
        /// </summary>
        [RowRef("Stage", When = nameof(kind), Is = 1)] public int intForEnum = 1;
        /// <summary>
        /// IsNot is given without When, which leaves nothing to compare the value with.
        /// </summary>
        [RowRef("Stage", IsNot = Kind.A)] public int nothingToCompare = 1;
    }

    [Theory]
    [InlineData("text", "Miswritten.text: the declared link is not an int")]
    [InlineData("noKey", "Miswritten.noKey: the declared link names table Stage, whose rows have no field nope")]
    [InlineData("textKey", "Miswritten.textKey: the declared link names table Stage by backgroundPefebPath, which is not an int")]
    [InlineData("noOrKey", "Miswritten.noOrKey: the declared link names table Intersection, whose rows have no field nope")]
    [InlineData("noWhen", "Miswritten.noWhen: the declared link depends on nope, which its row does not have")]
    [InlineData("intForEnum", "Miswritten.intForEnum: the declared link compares kind with a Int32")]
    [InlineData("nothingToCompare", "Miswritten.nothingToCompare: the declared link has a value to compare but no field to compare it with")]
    public void A_miswritten_declaration_is_refused_by_name(string field, string message)
    {
        // The field is found by the text in InlineData, so renaming a field of Miswritten means
        // changing its row and the expected message too.
        var f = typeof(Miswritten).GetField(field)!;
        var declared = (RowRefAttribute)Attribute.GetCustomAttribute(f, typeof(RowRefAttribute))!;

        // The row type for OrTable is passed in each case, though only noOrKey declares such a
        // table.
        var ex = Assert.Throws<InvalidOperationException>(() => new RowLink(f, declared, "Stage", typeof(Stage), typeof(Intersection)));

        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Every_tables_declarations_are_read_in_declaration_order_the_records_own_fields_first()
    {
        var basicBowl = GameData.LinksOf("BasicSkillBowl").Select(l => (l.Field, l.Table));
        var basicSkill = GameData.LinksOf("BasicSkillInfo").Select(l => l.Field + " " + l.Table);

        Assert.Equal(
            [("defaultVisualCode", "BowlVisualPrefeb"), ("v1", "BowlVisualPrefeb"), ("v2", "BowlVisualPrefeb"), ("v3", "BowlVisualPrefeb"),
             ("v4", "BowlVisualPrefeb"), ("v5", "BowlVisualPrefeb"), ("EnforcePropCodeWhenReflectByMob", "Props"), ("EnforcePropCodeWhenReflectByObstacle", "Props")],
            basicBowl);
        // The range spells out h1 to h10, one link each, between propCode and subSkillCode.
        Assert.Equal(["bowlCode BasicSkillBowl", "propCode Props", .. Enumerable.Range(1, 10).Select(k => $"h{k} SkillHitEffect"), "subSkillCode BasicSkillInfo"], basicSkill);
        // A table without declarations gives an empty sequence, not null or an exception.
        Assert.Empty(GameData.LinksOf("Strs"));
    }
}
