namespace Spellstroke.Tools.ArtGen;

/// <summary>The writers of a full run, in order, by name; one of them can write alone under another root.</summary>
public static class Only
{
    public static readonly (string Name, Action Write)[] Groups =
    {
        ("units", Units.WriteAll),
        ("skeletons", Units.WriteSkeletons),
        ("tiles", Field.WriteTiles),
        ("projectiles", Field.WriteProjectiles),
        ("beams", Field.WriteBeams),
        ("effects", Field.WriteEffects),
        ("drops", Field.WriteDrops),
        ("shield", Field.WriteShield),
        ("field-bits", Field.WriteFieldBits),
        ("backgrounds", Backgrounds.WriteAll),
        ("frames", Ui.WriteFrames),
        ("buttons", Ui.WriteButtons),
        ("bars", Ui.WriteBars),
        ("tabs", Ui.WriteTabs),
        ("cards", Ui.WriteCards),
        ("grades-and-icons", Ui.WriteGradesAndIcons),
        ("portraits", Ui.WritePortraits),
        ("random-event", Ui.WriteRandomEvent),
        ("icons", Icons.WriteAll),
    };

    /// <summary>Runs one writer with contentRoot in place of content/ (the same relative paths, the same bytes).</summary>
    public static void Write(string group, string contentRoot)
    {
        int i = Array.FindIndex(Groups, g => g.Name == group);
        if (i < 0) throw new ArgumentException($"ArtGen: no writer '{group}'; known: {string.Join(", ", Groups.Select(g => g.Name))}", nameof(group));
        var saved = Output.ContentRoot;
        Output.ContentRoot = contentRoot;
        try { Groups[i].Write(); }
        finally { Output.ContentRoot = saved; }
    }
}
