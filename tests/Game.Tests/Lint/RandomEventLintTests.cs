using System.Text.Json;
using Spellstroke.Content.Battle.Screens;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>The lint on random events: outcome weights, the characters' templates and the outcomes' effects.</summary>
public sealed class RandomEventLintTests : IDisposable
{
    public RandomEventLintTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>Event 2 of stage 1 with button 1 of the given fields, and every text it asks for.</summary>
    private static string Doc(string button) =>
        "{\"RandomEvent\":[{\"code\":2,\"stage\":1,\"eventProb\":1,\"btn1type\":2" + button + "}],\"Stage\":[{\"code\":1}],"
        + "\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],"
        + "\"Strs\":[{\"code\":1,\"kindCode\":13},{\"code\":2,\"kindCode\":32},{\"code\":2,\"kindCode\":33},{\"code\":2,\"kindCode\":19},"
        + "{\"code\":2,\"kindCode\":23},{\"code\":2,\"kindCode\":24},{\"code\":2,\"kindCode\":25}],"
        + "\"EtcStrs\":[" + string.Join(",", DataLint.RequiredEtcKeys.Select(k => JsonSerializer.Serialize(new { code = k, kor = k }))) + "]}";

    /// <summary>
    /// The button text is spliced in after btn1type, so it must be empty or begin with a comma.
    /// Without a registered predicate the lint goes by the Templates registry.
    /// </summary>
    private static List<string> Lint(string button, Func<string, bool>? registered = null) =>
        DataLint.Run(Doc(button), TestDocuments.ContentRoot, registered);

    /// <summary>
    /// Weights need not add up to any total: 5 and 1, a lone 1 and no weight at all pass alike.
    /// </summary>
    [Theory]
    [InlineData(",\"btn1value1prob\":5,\"btn1value3prob\":1")]
    [InlineData(",\"btn1value2prob\":1")]
    [InlineData("")]
    public void Every_outcome_weight_is_drawn_as_it_stands(string weights)
    {
        Assert.Empty(Lint(weights, _ => true));
    }

    [Fact]
    public void An_outcome_effect_that_is_not_registered_is_a_finding_and_one_never_drawn_is_not()
    {
        // The predicate refuses both images, but only value1 has a weight. The silence about
        // MissingToo therefore comes from its outcome never being drawn, not from its path.
        var findings = Lint(",\"btn1value1prob\":1,\"btn1value1image\":\"Fx/Missing\",\"btn1value2image\":\"Fx/MissingToo\"",
            path => !path.Contains("Missing", StringComparison.Ordinal));
        Assert.Equal(["RandomEvent row 0 (code 2), field btn1value1image: template \"Prefebs/Fx/Missing\" is not registered"], findings);
    }

    [Fact]
    public void A_missing_character_is_found_once_whether_or_not_its_folder_has_templates()
    {
        const string missing = ",\"btn1value1prob\":1,\"npcObjReadyPath\":\"Prefebs/Nowhere/ghost_ready\"";
        const string finding = "RandomEvent row 0 (code 2), field npcObjReadyPath: template \"Prefebs/Nowhere/ghost_ready\" is not registered";
        // The registry grows step by step: first a template in another folder, then a neighbour in
        // the ghost's folder, then the ghost itself. Only the last clears the finding.
        Templates.Register("Prefebs/Elsewhere/thing", _ => new Spellstroke.Engine.Core.GameObject("thing"));
        Assert.Equal([finding], Lint(missing));
        Templates.Register("Prefebs/Nowhere/other", _ => new Spellstroke.Engine.Core.GameObject("other"));
        Assert.Equal([finding], Lint(missing));
        Templates.Register("Prefebs/Nowhere/ghost_ready", _ => new Spellstroke.Engine.Core.GameObject("ghost"));
        Assert.Empty(Lint(missing));
    }

    [Fact]
    public void The_shipped_characters_are_registered_with_the_battle_content()
    {
        // Registration must come first, since Templates.Exists is asked directly here. NotEmpty
        // keeps Assert.All from passing over an empty list.
        EventScreens.Register();
        var paths = Spellstroke.Game.Data.Tables.GameData.Parse(TestDocuments.ShippedJson).RandomEvent.SelectMany(r => new[] { r.npcObjReadyPath, r.npcObjActivePath }).Where(p => p.Length > 0).ToList();
        Assert.NotEmpty(paths);
        Assert.All(paths, p => Assert.True(Templates.Exists(p), p));
    }
}
