using Spellstroke.Tools.ArtGen;

// Regenerates every sprite under content/Images (and the skeleton data under content/Skeletons).
var root = FindRepoRoot();
var content = Path.Combine(root, "content");
Output.ContentRoot = content;
string? reviewDir = args.Length >= 2 && args[0] == "--review" ? args[1] : null;

foreach (var dir in new[] { "Images", "Skeletons" })
{
    var full = Path.Combine(content, dir);
    if (Directory.Exists(full)) Directory.Delete(full, true);
    Directory.CreateDirectory(full);
}

Units.WriteAll();
Field.WriteTiles();
Field.WriteProjectiles();
Field.WriteBeams();
Field.WriteEffects();
Field.WriteDrops();
Field.WriteShield();
Field.WriteFieldBits();
Backgrounds.WriteAll();
Ui.WriteFrames();
Ui.WriteButtons();
Ui.WriteBars();
Ui.WriteTabs();
Ui.WriteCards();
Ui.WriteGradesAndIcons();
Ui.WritePortraits();
Ui.WriteRandomEvent();
Icons.WriteAll();
ContactSheet.Write("Images/contact-sheet", reviewDir);
AssetList.WriteReadmeSection(Path.Combine(content, "README.md"));
Console.WriteLine($"ArtGen: {Output.All.Count} sprites and textures written under {content}");

static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        var d = new DirectoryInfo(start);
        while (d != null)
        {
            if (File.Exists(Path.Combine(d.FullName, "Spellstroke.slnx"))) return d.FullName;
            d = d.Parent;
        }
    }
    throw new InvalidOperationException("ArtGen: cannot find the repository root (Spellstroke.slnx) above the current folder");
}
