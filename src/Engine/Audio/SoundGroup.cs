namespace Spellstroke.Engine.Audio;

/// <summary>
/// Named sound data: clips of which one is chosen at random per play, a volume, and a cool-down in seconds
/// (unscaled clock) during which further plays of the group are dropped.
/// </summary>
public sealed class SoundGroup
{
    public SoundGroup(string name, IEnumerable<AudioClip> clips, float volume = 1f, float coolDown = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clips);
        var list = clips.ToArray();
        if (list.Any(c => c == null)) throw new ArgumentException($"sound group '{name}': a clip is missing", nameof(clips));
        if (!float.IsFinite(volume) || volume < 0)
            throw new ArgumentOutOfRangeException(nameof(volume), volume, $"sound group '{name}': volume must be 0 or more");
        if (!float.IsFinite(coolDown) || coolDown < 0)
            throw new ArgumentOutOfRangeException(nameof(coolDown), coolDown, $"sound group '{name}': cool-down must be 0 or more");
        Name = name;
        Clips = list;
        Volume = volume;
        CoolDown = coolDown;
    }

    public string Name { get; }
    public IReadOnlyList<AudioClip> Clips { get; }
    public float Volume { get; }
    public float CoolDown { get; }

    public override string ToString() => $"SoundGroup '{Name}' ({Clips.Count} clips)";
}
