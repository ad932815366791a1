using System.Numerics;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Audio;

/// <summary>
/// Sound groups by name (registered once as data, kept across engine resets) and the player that addresses them.
/// A play picks one clip of the group with <see cref="Random.GameRandom"/> and plays it once at a point, as a
/// one-shot on the group's kept source (<see cref="SoundGroupSources"/>): repeated plays make no new objects.
/// </summary>
public static class SoundGroups
{
    private static readonly Dictionary<string, SoundGroup> Groups = new();
    private static readonly Dictionary<string, double> LastPlayed = new();
    private static readonly HashSet<string> ReportedMissing = new();

    /// <summary>Adds a group, replacing one of the same name.</summary>
    public static void Register(SoundGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        Groups[group.Name] = group;
        LastPlayed.Remove(group.Name);
        ReportedMissing.Remove(group.Name);
    }

    public static SoundGroup Register(string name, IEnumerable<AudioClip> clips, float volume = 1f, float coolDown = 0f)
    {
        var group = new SoundGroup(name, clips, volume, coolDown);
        Register(group);
        return group;
    }

    public static bool Unregister(string name)
    {
        LastPlayed.Remove(name);
        return Groups.Remove(name);
    }

    /// <summary>Forgets every group.</summary>
    public static void Clear()
    {
        Groups.Clear();
        LastPlayed.Clear();
        ReportedMissing.Clear();
    }

    public static SoundGroup? Get(string name) => Groups.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> Names => Groups.Keys;

    /// <summary>
    /// Plays one clip of the named group once at a point (the origin by default) at the group's volume × scale.
    /// Nothing for an empty name, a group without clips or one still cooling down; an unknown name is reported once.
    /// Returns the group's source (its clip set to the one chosen, placed at the point), or null. The source is
    /// shared by every play of the group: stopping it stops them all.
    /// </summary>
    public static AudioSource? Play(string? groupName, Vector3? position = null, float volumeScale = 1f)
    {
        if (string.IsNullOrEmpty(groupName)) return null;
        if (!Groups.TryGetValue(groupName, out var group))
        {
            if (ReportedMissing.Add(groupName)) Log.Warning($"sound group '{groupName}' is not registered");
            return null;
        }
        if (group.Clips.Count == 0) return null;
        double now = Time.UnscaledTimeSinceStart;
        if (group.CoolDown > 0 && LastPlayed.TryGetValue(group.Name, out double last) && now - last < group.CoolDown)
            return null;
        LastPlayed[group.Name] = now;
        var clip = group.Clips[Spellstroke.Engine.Random.GameRandom.Range(0, group.Clips.Count)];
        return SoundGroupSources.Play(group.Name, clip, position ?? Vector3.Zero, group.Volume * volumeScale);
    }

    // The clocks start again at 0 after an engine reset, so the cool-down marks go with it.
    internal static void ResetPlays()
    {
        LastPlayed.Clear();
        ReportedMissing.Clear();
    }
}
