/*
 * Writes one named group under a chosen root with --only, or rebuilds the whole art set. A full
 * run finds the repository root, empties Images and Skeletons, runs each writer in Only.Groups,
 * then writes the contact sheet and README section. Output.ContentRoot is set before the writers
 * run.
 */
using Spellstroke.Tools.ArtGen;

// Regenerates every sprite under content/Images (and the skeleton data under content/Skeletons).
if (args.Length == 3 && args[0] == "--only")
{
    // one writer's files under another root, e.g. --only buttons /tmp/out
    try { Only.Write(args[1], Path.GetFullPath(args[2])); }
    catch (ArgumentException e) { Console.Error.WriteLine(e.Message); Environment.ExitCode = 2; return; }
    Console.WriteLine($"ArtGen: '{args[1]}' written under {Path.GetFullPath(args[2])}");
    return;
}
var root = FindRepoRoot();
var content = Path.Combine(root, "content");
Output.ContentRoot = content;
string? reviewDir = args.Length >= 2 && args[0] == "--review" ? args[1] : null;

foreach (var dir in new[] { "Images", "Skeletons" })
{
    var full = Path.Combine(content, dir);
    // Emptying the folder first keeps files that no writer produces any more from staying behind.
    if (Directory.Exists(full)) Directory.Delete(full, true);
    Directory.CreateDirectory(full);
}

foreach (var (_, write) in Only.Groups) write();
ContactSheet.Write("Images/contact-sheet", reviewDir);
AssetList.WriteReadmeSection(Path.Combine(content, "README.md"));
Console.WriteLine($"ArtGen: {Output.All.Count} sprites and textures written under {content}");

static string FindRepoRoot()
{
    // The current folder and its parents win over those of the program's own folder.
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
