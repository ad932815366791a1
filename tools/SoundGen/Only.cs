namespace Spellstroke.Tools.SoundGen;

/// <summary>Writes one sound of a full run, by its name under Sound/ ("hit", "BGM/boss"), under another root.</summary>
public static class Only
{
    public static IEnumerable<string> Names =>
        Effects.All.Select(e => e.Name).Concat(Music.Songs.Select(s => "BGM/" + s.File));

    /// <summary>Writes contentRoot/Sound/name.wav with the same bytes as the full run.</summary>
    public static void Write(string name, string contentRoot)
    {
        var soundDir = Path.Combine(contentRoot, "Sound");
        int e = Array.FindIndex(Effects.All, x => x.Name == name);
        if (e >= 0) { Effects.Write(e, soundDir); return; }
        var song = Music.Songs.FirstOrDefault(s => "BGM/" + s.File == name)
            ?? throw new ArgumentException($"SoundGen: no sound '{name}'; known: {string.Join(", ", Names)}", nameof(name));
        Music.Write(song, Path.Combine(soundDir, "BGM"));
    }
}
