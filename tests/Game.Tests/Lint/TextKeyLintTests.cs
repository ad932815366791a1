using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Lobby;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>
/// The text keys the code reads: declared once in <see cref="EtcKeys"/>, each required by the lint, and of a type
/// no string becomes by itself, so a key held in a field is one the lint requires too.
/// </summary>
public sealed partial class TextKeyLintTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    /// <summary>Each key of the declaration: its name and its code.</summary>
    private static List<(string Name, string Key)> Declared() =>
        typeof(EtcKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(EtcKey))
            .Select(f => (f.Name, ((EtcKey)f.GetValue(null)!).Code))
            .ToList();

    public static TheoryData<string> DeclaredKeys => new(Declared().Select(d => d.Key));

    [Theory]
    [MemberData(nameof(DeclaredKeys))]
    public void A_document_without_one_declared_key_gets_one_finding_naming_it(string key)
    {
        TestWorld.Create();
        var rows = Declared().Where(d => d.Key != key).Select(d => JsonSerializer.Serialize(new { code = d.Key, kor = d.Key }));
        string doc = "{\"EtcStrs\":[" + string.Join(",", rows) + "]}";

        Assert.Equal([$"EtcStrs: no row of code \"{key}\" (the game looks it up)"], DataLint.Run(doc, TestDocuments.ContentRoot, _ => true));
    }

    [Fact]
    public void A_string_becomes_a_key_only_through_the_declaration_or_from_data()
    {
        var t = typeof(EtcKey);
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        Assert.Empty(t.GetConstructors(BindingFlags.Public | BindingFlags.Instance));
        Assert.All(t.GetConstructors(any), c => Assert.True(c.IsPrivate, $"{c} is not private"));
        Assert.DoesNotContain(t.GetMethods(any), m => m.Name is "op_Implicit" or "op_Explicit");
        var makers = t.GetMethods(any).Where(m => m.IsStatic && m.ReturnType == t && m.GetParameters().Any(p => p.ParameterType == typeof(string)));
        Assert.Equal(
            [("Declare", false), (nameof(EtcKey.FromData), true)],
            makers.Select(m => (m.Name, m.IsPublic)).OrderBy(m => m.Name, StringComparer.Ordinal));

        // the one text lookup by key takes a key, never a string
        var lookups = typeof(GameData).GetMethods(any).Where(m => m.Name == nameof(GameData.FindEtcStr)).ToList();
        Assert.Equal([typeof(EtcKey)], Assert.Single(lookups).GetParameters().Select(p => p.ParameterType));

        // the declaration is the one place that declares keys, and every key it declares is a field of its own
        var declares = new List<string>();
        var literalFromData = new List<string>();
        int fromData = 0;
        foreach (var (path, text) in SourceFiles())
        {
            foreach (Match m in DeclareCall().Matches(text))
                declares.Add(Path.GetFileName(path));
            foreach (Match m in FromDataCall().Matches(text))
            {
                fromData++;
                if (WholeLiteral().IsMatch(m.Groups["arg"].Value)) literalFromData.Add($"{Path.GetFileName(path)}: {m.Value}");
            }
        }
        Assert.Equal(Declared().Count, declares.Count);
        Assert.All(declares, f => Assert.Equal("EtcKeys.cs", f));
        // keys from data are names the data holds: a literal there is a key the lint should require
        Assert.True(fromData >= 3, $"only {fromData} keys made from data found under src: the scan did not read the code");
        Assert.Empty(literalFromData);
    }

    [Fact]
    public void The_code_reads_every_declared_key()
    {
        var code = new System.Text.StringBuilder();
        int lookups = 0;
        foreach (var (path, text) in SourceFiles())
        {
            if (Path.GetFileName(path) != "EtcKeys.cs") code.Append(text);
            lookups += Regex.Count(text, @"FindEtcStr\(");
        }
        Assert.True(lookups > 50, $"only {lookups} text lookups found under src: the scan did not read the code");

        // every key is read somewhere: by its name, or (the grades) through the list that names them
        string all = code.ToString();
        var unread = Declared().Where(d => !Regex.IsMatch(all, @"\bEtcKeys\." + d.Name + @"\b") && !EtcKeys.Grades.Any(g => g.Code == d.Key)).ToList();
        Assert.Empty(unread);
        Assert.Contains("EtcKeys.Grades", all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every key a static field of the game or its content holds (alone, in a list or in a tuple), and every key
    /// a component of the built scenes holds, is one the lint requires; and no string field of those components
    /// holds a text key's code where a key belongs.
    /// </summary>
    [Fact]
    public void Every_key_a_field_holds_is_one_the_lint_requires()
    {
        var required = DataLint.RequiredEtcKeys.ToHashSet(StringComparer.Ordinal);
        var held = new List<(string Where, string Key)>();

        foreach (var asm in new[] { typeof(GameData).Assembly, typeof(ContentRegistry).Assembly })
            foreach (var type in asm.GetTypes())
            {
                if (type.ContainsGenericParameters || type == typeof(EtcKeys)) continue;
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || !MayHoldKeys(f.FieldType)) continue;
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                    foreach (var k in KeysIn(f.GetValue(null))) held.Add(($"{type.Name}.{f.Name}", k.Code));
                }
            }
        Assert.Contains(("UI_Revival.LeftRevivalTimeKey", EtcKeys.LeftRevivalTime.Code), held);
        Assert.Contains(("UI_DiceEvent.TextKeys", EtcKeys.DiceEventNone.Code), held);
        Assert.Contains(("FriendPanel.Kinds", EtcKeys.Monster.Code), held);

        var codes = new HashSet<string>(StringComparer.Ordinal);
        var stringKeys = new List<string>();
        int titled = 0, results = 0;
        foreach (var scene in new[] { LobbyContent.SceneName, BattleContent.BattleSceneName })
        {
            var world = TestWorld.Create(o => o.OpenScene(scene));
            if (scene == BattleContent.BattleSceneName)
                world.Step("the battle is entered", () => Engine.Core.GameObject.FindObjectOfType<UI_FailResult>(includeInactive: true) != null, 600);
            codes.UnionWith(GameData.Instance!.EtcStrs.Select(e => e.code));
            foreach (var o in Engine.Core.World.AllObjects())
                foreach (var c in o.Components)
                {
                    if (c is UI_TitledPage) titled++;
                    if (c is UI_FailResult) results++;
                    for (var t = c.GetType(); t != null && t.Assembly != typeof(Engine.Core.Component).Assembly; t = t.BaseType)
                        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                        {
                            object? v = f.GetValue(c);
                            if (f.FieldType == typeof(string) && v is string s && codes.Contains(s) && !PropertyNameFields.Contains(t.Name + "." + f.Name))
                                stringKeys.Add($"{t.Name}.{f.Name} = \"{s}\" on {o.Name}");
                            if (MayHoldKeys(f.FieldType))
                                foreach (var k in KeysIn(v)) held.Add(($"{t.Name}.{f.Name} on {o.Name}", k.Code));
                        }
                }
            TestWorld.Reset();
        }
        Assert.True(titled >= 1 && results >= 2, $"the walk met {titled} titled pages and {results} result screens: the scenes were not built");
        Assert.Contains(("UI_TitledPage.pageKey on UI_TreasureBox", EtcKeys.Shop.Code), held);
        Assert.Contains(held, h => h.Where.StartsWith("UI_FailResult.titleKey", StringComparison.Ordinal) && h.Key == EtcKeys.Defeat.Code);

        Assert.DoesNotContain(held, h => !required.Contains(h.Key));
        Assert.Empty(stringKeys);
    }

    // String fields holding the name of a lock's property, which some text keys share ("Magic", "EssenceStore").
    private static readonly HashSet<string> PropertyNameFields = new(StringComparer.Ordinal) { "UI_Lock.lockPropName", "UI_BottomCell.lockPropName" };

    private static bool MayHoldKeys(Type t) =>
        t == typeof(EtcKey) || (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && Mentions(t)) || (t.IsValueType && t.IsGenericType && Mentions(t));

    private static bool Mentions(Type t) =>
        t == typeof(EtcKey) || (t.IsArray && Mentions(t.GetElementType()!)) || (t.IsGenericType && t.GetGenericArguments().Any(Mentions));

    private static IEnumerable<EtcKey> KeysIn(object? value)
    {
        switch (value)
        {
            case null: yield break;
            case EtcKey k:
                yield return k;
                yield break;
            case IEnumerable list and not string:
                foreach (var e in list)
                    foreach (var k in KeysIn(e)) yield return k;
                yield break;
            case ITuple tuple:
                for (int i = 0; i < tuple.Length; i++)
                    foreach (var k in KeysIn(tuple[i])) yield return k;
                yield break;
        }
    }

    [GeneratedRegex(@"EtcKey\.Declare\(")]
    private static partial Regex DeclareCall();

    [GeneratedRegex(@"EtcKey\.FromData\((?<arg>[^;\n]*)")]
    private static partial Regex FromDataCall();

    // the whole argument one string literal
    [GeneratedRegex(@"^\s*@?""[^""]*""\s*\)")]
    private static partial Regex WholeLiteral();

    private static IEnumerable<(string Path, string Text)> SourceFiles() =>
        Directory.GetFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p) != "EtcKey.cs")
            .Select(p => (p, File.ReadAllText(p)));

    /// <summary>The folder holding Spellstroke.slnx, above the current folder or the test's own.</summary>
    private static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Spellstroke.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root (Spellstroke.slnx) above the current folder");
    }
}
