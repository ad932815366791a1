using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>The text keys the code reads: declared once in <see cref="EtcKeys"/>, read only through it, and each required by the lint.</summary>
public sealed partial class TextKeyLintTests : IDisposable
{
    public TextKeyLintTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>Each constant of the declaration: its name and its key.</summary>
    private static List<(string Name, string Key)> Declared() =>
        typeof(EtcKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .ToList();

    public static TheoryData<string> DeclaredKeys => new(Declared().Select(d => d.Key));

    [Theory]
    [MemberData(nameof(DeclaredKeys))]
    public void A_document_without_one_declared_key_gets_one_finding_naming_it(string key)
    {
        var rows = Declared().Where(d => d.Key != key).Select(d => JsonSerializer.Serialize(new { code = d.Key, kor = d.Key }));
        string doc = "{\"EtcStrs\":[" + string.Join(",", rows) + "]}";

        Assert.Equal([$"EtcStrs: no row of code \"{key}\" (the game looks it up)"], DataLint.Run(doc, TestDocuments.ContentRoot, _ => true));
    }

    [GeneratedRegex(@"FindEtcStr\((?<arg>[^;\n]*)")]
    private static partial Regex Lookup();

    // A key written as a literal: the whole argument, or a branch of a choice that ends it.
    [GeneratedRegex(@"^\s*""|\?\s*""[^""]*""\s*:|:\s*""[^""]*""\s*\)")]
    private static partial Regex LiteralKey();

    [Fact]
    public void The_code_reads_texts_only_by_declared_keys_and_reads_every_one()
    {
        var files = Directory.GetFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories);
        var literal = new List<string>();
        var code = new System.Text.StringBuilder();
        int lookups = 0;
        foreach (var path in files)
        {
            string text = File.ReadAllText(path);
            if (Path.GetFileName(path) != "EtcKeys.cs") code.Append(text);
            foreach (Match m in Lookup().Matches(text))
            {
                lookups++;
                if (LiteralKey().IsMatch(m.Groups["arg"].Value)) literal.Add($"{Path.GetFileName(path)}: {m.Value}");
            }
        }
        Assert.True(lookups > 50, $"only {lookups} text lookups found under src: the scan did not read the code");
        Assert.Empty(literal);

        // every key is read somewhere: by its name, or (the grades) through the list that names them
        string all = code.ToString();
        var unread = Declared().Where(d => !Regex.IsMatch(all, @"\bEtcKeys\." + d.Name + @"\b") && !EtcKeys.Grades.Any(g => g.Code == d.Key)).ToList();
        Assert.Empty(unread);
        Assert.Contains("EtcKeys.Grades", all, StringComparison.Ordinal);
    }

    /// <summary>The folder holding Spellstroke.slnx, above the current folder or the test's own.</summary>
    private static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Spellstroke.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root (Spellstroke.slnx) above the current folder");
    }
}
