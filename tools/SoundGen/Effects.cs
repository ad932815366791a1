/*
 * Holds the recipes for the game's short sounds and renders them to WAV files. A recipe is a table
 * row with a name, a length, a note for the caller and a function that layers tones, noise and
 * drums on a Track. WriteAll goes through the table by index and leaves the work to Write, which
 * resets the noise, runs the recipe on a new Track, masters it and saves it. The noise generator
 * is reset on the Track type itself, so the reset has to come before the recipe runs.
 */
namespace Spellstroke.Tools.SoundGen;

/// <summary>Short effect sounds, 16-bit mono 44100 Hz.</summary>
public static class Effects
{
    public const int Rate = 44100;
    /// <summary>
    /// Turns a MIDI note number into a frequency. By the MIDI convention 69 is 440 Hz, 12 more
    /// doubles it and 1 is a semitone.
    /// </summary>
    static double M(double n) => Track.Midi(n);

    /// <summary>
    /// Name becomes the file name and Seconds the track's length. The position matters too, since
    /// it sets the noise seed: a row inserted in the middle changes the noise of the rows after it,
    /// while one added at the end leaves the others as they were.
    /// </summary>
    public static readonly (string Name, double Seconds, string Note, Action<Track> Make)[] All =
    {
        ("btn_touch", 0.09, "button press (SoundManager BtnTouch)", t =>
        {
            // The tone calls begin with start and length in seconds, followed by the pitch at the
            // start and at the end. Here the pitch rises by half, from 880 to 1320.
            t.Tone(0, 0.03, 880, 1320, Wave.Square, 0.35f, 0.001, 0.04, duty: 0.25f);
        }),
        ("activate_skill", 0.45, "skill activation (SoundManager ActivateSkill)", t =>
        {
            t.Tone(0, 0.3, 300, 1200, Wave.Saw, 0.25f, 0.005, 0.12);
            // Runs an octave above the saw, 600 to 2400 against 300 to 1200, and enters 0.02 s
            // later.
            t.Tone(0.02, 0.3, 600, 2400, Wave.Sine, 0.25f, 0.005, 0.12, vibrato: 0.02, vibratoRate: 18);
            t.Tone(0, 0.25, 0, 0, Wave.Noise, 0.08f, 0.05, 0.1, noiseHold: 3);
        }),
        ("hit", 0.16, "projectile hit (SoundManager Hit)", t =>
        {
            // Noise has no pitch, so both pitches are 0. The short burst gives the click and the
            // falling sine below it the thump.
            t.Tone(0, 0.02, 0, 0, Wave.Noise, 0.6f, 0.001, 0.08, noiseHold: 2);
            t.Tone(0, 0.05, 180, 60, Wave.Sine, 0.7f, 0.001, 0.06);
        }),
        ("hit_critical", 0.3, "critical hit", t =>
        {
            t.Tone(0, 0.03, 0, 0, Wave.Noise, 0.6f, 0.001, 0.1, noiseHold: 2);
            t.Tone(0, 0.06, 220, 55, Wave.Sine, 0.8f, 0.001, 0.08);
            // Equal start and end pitches hold the note steady.
            t.Tone(0.02, 0.08, M(96), M(96), Wave.Square, 0.2f, 0.001, 0.15, duty: 0.125f);
        }),
        ("get_item", 0.3, "drop reaches the hero (sound group GetItem)", t =>
        {
            t.Tone(0, 0.06, M(83), M(83), Wave.Square, 0.25f, 0.001, 0.05, duty: 0.25f);
            // Five semitones up, entering at 0.07 just after the first note's 0.06.
            t.Tone(0.07, 0.12, M(88), M(88), Wave.Square, 0.25f, 0.001, 0.1, duty: 0.25f);
        }),
        ("coin", 0.25, "gold counted", t =>
        {
            t.Tone(0, 0.04, M(93), M(93), Wave.Square, 0.2f, 0.001, 0.04, duty: 0.5f);
            t.Tone(0.05, 0.1, M(100), M(100), Wave.Square, 0.2f, 0.001, 0.08, duty: 0.5f);
        }),
        ("pickup", 0.25, "essence or item picked up", t =>
        {
            // Glides up one octave, 79 to 91, while the sine makes the same glide seven semitones
            // higher.
            t.Tone(0, 0.15, M(79), M(91), Wave.Triangle, 0.5f, 0.005, 0.08);
            t.Tone(0.03, 0.12, M(86), M(98), Wave.Sine, 0.25f, 0.005, 0.08);
        }),
        ("level_up", 0.9, "level up", t =>
        {
            int[] n = { 72, 76, 79, 84 };
            // A rising major chord with starts at 0, 0.09, 0.18 and 0.27. The held notes below
            // enter at 0.36, where a fifth step would fall, so changing the spacing means moving
            // them too.
            for (int i = 0; i < n.Length; i++) t.Tone(i * 0.09, 0.12, M(n[i]), M(n[i]), Wave.Square, 0.22f, 0.002, 0.08, duty: 0.25f);
            t.Tone(0.36, 0.3, M(88), M(88), Wave.Square, 0.2f, 0.002, 0.2, duty: 0.5f, vibrato: 0.01);
            t.Tone(0.36, 0.3, M(76), M(76), Wave.Triangle, 0.35f, 0.002, 0.2);
        }),
        ("win", 1.6, "floor won", t =>
        {
            (double At, int Note, double Len)[] mel = { (0, 72, 0.12), (0.13, 72, 0.12), (0.26, 72, 0.12), (0.39, 76, 0.3), (0.72, 74, 0.12), (0.85, 76, 0.12), (0.98, 79, 0.45) };
            foreach (var (at, note, len) in mel)
            {
                t.Tone(at, len, M(note), M(note), Wave.Square, 0.22f, 0.003, 0.08, duty: 0.25f);
                // Doubles the melody one octave lower.
                t.Tone(at, len, M(note - 12), M(note - 12), Wave.Triangle, 0.3f, 0.003, 0.08);
            }
            // Lands together with the last and longest melody note, which also starts at 0.98.
            t.Drum(0.98, "kick", 0.5f);
        }),
        ("lose", 1.6, "floor lost", t =>
        {
            int[] n = { 71, 70, 69, 68 };
            // Three short semitone steps down, then a last note at 0.84 that is held for 0.6, sags
            // to 0.94 of its frequency, about a semitone, and alone has vibrato.
            for (int i = 0; i < n.Length; i++)
                t.Tone(i * 0.28, i == 3 ? 0.6 : 0.24, M(n[i]), M(n[i]) * (i == 3 ? 0.94 : 1), Wave.Square, 0.2f, 0.005, 0.15, duty: 0.5f, vibrato: i == 3 ? 0.015 : 0);
            t.Tone(0, 1.2, M(47), M(43), Wave.Triangle, 0.3f, 0.01, 0.3);
        }),
        ("mob_die", 0.35, "mob dies (sound group MobDie)", t =>
        {
            t.Tone(0, 0.04, 0, 0, Wave.Noise, 0.4f, 0.001, 0.1, noiseHold: 4);
            t.Tone(0, 0.2, 600, 120, Wave.Square, 0.2f, 0.001, 0.08, duty: 0.25f);
        }),
        ("boss_die", 1.4, "boss dies", t =>
        {
            // Four bursts 0.18 apart, with noiseHold growing through 6, 8, 10 and 12.
            for (int i = 0; i < 4; i++) t.Tone(i * 0.18, 0.1, 0, 0, Wave.Noise, 0.5f, 0.001, 0.25, noiseHold: 6 + i * 2);
            t.Tone(0, 1.0, 110, 30, Wave.Sine, 0.8f, 0.002, 0.3);
            t.Tone(0.1, 0.8, 440, 55, Wave.Saw, 0.15f, 0.002, 0.3);
        }),
        ("laser", 0.3, "mob touched by a beam (sound group for laserSound)", t =>
        {
            t.Tone(0, 0.22, 1800, 300, Wave.Square, 0.2f, 0.001, 0.06, duty: 0.125f);
            // Starts 10 Hz below the square wave and ends 10 Hz above it, so the two drift against
            // each other and beat.
            t.Tone(0, 0.22, 1790, 310, Wave.Saw, 0.1f, 0.001, 0.06);
        }),
        ("shield_hit", 0.4, "hero shield takes a hit", t =>
        {
            t.Tone(0, 0.02, 0, 0, Wave.Noise, 0.35f, 0.001, 0.05);
            // Three pitches struck at once. The 660.0 makes the whole array double, as the other
            // two are written as integers.
            foreach (var f in new[] { 660.0, 1046, 1568 }) t.Tone(0, 0.02, f, f, Wave.Sine, 0.2f, 0.001, 0.35);
        }),
        ("explosion", 0.8, "area explosion", t =>
        {
            t.Tone(0, 0.15, 0, 0, Wave.Noise, 0.7f, 0.002, 0.6, noiseHold: 8);
            t.Tone(0, 0.3, 120, 35, Wave.Sine, 0.8f, 0.002, 0.3);
        }),
        ("heal", 0.6, "heal", t =>
        {
            int[] n = { 79, 84, 88, 91 };
            // Starts are 0.07 apart but notes last 0.2, so up to three sound together.
            for (int i = 0; i < n.Length; i++) t.Tone(i * 0.07, 0.2, M(n[i]), M(n[i]), Wave.Sine, 0.3f, 0.01, 0.2);
        }),
        ("teleport", 0.5, "teleport / appear / disappear", t =>
        {
            t.Tone(0, 0.4, 300, 1500, Wave.Square, 0.15f, 0.01, 0.08, duty: 0.5f, vibrato: 0.08, vibratoRate: 30);
        }),
        ("summon", 0.7, "mob summon", t =>
        {
            t.Tone(0, 0.5, 0, 0, Wave.Noise, 0.2f, 0.2, 0.15, noiseHold: 10);
            t.Tone(0, 0.5, 80, 160, Wave.Saw, 0.25f, 0.1, 0.15);
            t.Tone(0.1, 0.4, M(58), M(58), Wave.Square, 0.1f, 0.05, 0.15, duty: 0.25f, vibrato: 0.02);
        }),
        ("card_flip", 0.2, "level-up card flip", t => t.Tone(0, 0.12, 0, 0, Wave.Noise, 0.35f, 0.04, 0.05, noiseHold: 1)),
        ("card_select", 0.35, "level-up card chosen", t =>
        {
            t.Tone(0, 0.08, M(84), M(84), Wave.Square, 0.2f, 0.002, 0.05, duty: 0.25f);
            t.Tone(0.08, 0.16, M(91), M(91), Wave.Square, 0.2f, 0.002, 0.1, duty: 0.25f);
        }),
        ("dice_roll", 0.7, "dice event", t =>
        {
            // Odd clicks come 0.015 late, so the gaps alternate between 0.095 and 0.065 and the
            // rattle is uneven. The last click is at 0.48, which leaves a pause before the final
            // knock at 0.6.
            for (int i = 0; i < 7; i++) t.Tone(i * 0.08 + (i % 2) * 0.015, 0.015, 0, 0, Wave.Noise, 0.4f, 0.001, 0.03);
            t.Tone(0.6, 0.02, 300, 200, Wave.Triangle, 0.5f, 0.001, 0.08);
        }),
        ("miracle", 1.2, "miracle granted", t =>
        {
            foreach (var n in new[] { 72, 76, 79, 83, 86 }) t.Tone(0, 0.8, M(n), M(n), Wave.Sine, 0.18f, 0.2, 0.3, vibrato: 0.005);
            // Cycles through notes 96, 99 and 102 over the sustained chord; the eighth starts at
            // 0.73.
            for (int i = 0; i < 8; i++) t.Tone(0.1 + i * 0.09, 0.05, M(96 + (i % 3) * 3), M(96 + (i % 3) * 3), Wave.Square, 0.08f, 0.001, 0.08, duty: 0.125f);
        }),
        ("fusion", 1.0, "equipment fusion", t =>
        {
            t.Tone(0, 0.6, 200, 900, Wave.Saw, 0.18f, 0.05, 0.05);
            // Falls where the 0.6 s sweep ends, with the chord 0.02 later, so the three times
            // belong together.
            t.Tone(0.6, 0.05, 0, 0, Wave.Noise, 0.4f, 0.001, 0.3, noiseHold: 2);
            foreach (var n in new[] { 84, 88, 91 }) t.Tone(0.62, 0.2, M(n), M(n), Wave.Square, 0.12f, 0.002, 0.2, duty: 0.25f);
        }),
        ("purchase", 0.4, "something bought", t =>
        {
            t.Tone(0, 0.05, M(88), M(88), Wave.Square, 0.2f, 0.001, 0.05, duty: 0.5f);
            t.Tone(0.08, 0.2, M(95), M(95), Wave.Square, 0.2f, 0.001, 0.15, duty: 0.5f);
        }),
        ("error", 0.3, "not enough / locked", t =>
        {
            t.Tone(0, 0.08, 150, 150, Wave.Square, 0.25f, 0.002, 0.02);
            t.Tone(0.12, 0.1, 120, 120, Wave.Square, 0.25f, 0.002, 0.05);
        }),
        ("door", 0.7, "transition door", t =>
        {
            t.Tone(0, 0.4, 70, 50, Wave.Triangle, 0.5f, 0.05, 0.2);
            t.Tone(0.4, 0.03, 0, 0, Wave.Noise, 0.5f, 0.001, 0.2, noiseHold: 12);
        }),
        ("fairy", 0.9, "fairy bonus", t =>
        {
            // Steps of 5 wrapped at 12 give offsets 0, 5, 10, 3, 8, 1, 6, 11, 4, 9: ten different
            // notes, all within the octave from 84 to 95.
            for (int i = 0; i < 10; i++) { int n = 84 + (i * 5) % 12; t.Tone(i * 0.07, 0.06, M(n), M(n), Wave.Sine, 0.22f, 0.002, 0.15); }
        }),
        ("revive", 1.3, "revival", t =>
        {
            foreach (var n in new[] { 60, 67, 72, 76 }) t.Tone(0, 1.0, M(n), M(n), Wave.Triangle, 0.18f, 0.4, 0.3);
            t.Tone(0.3, 0.8, M(88), M(88), Wave.Sine, 0.15f, 0.2, 0.3, vibrato: 0.01);
        }),
        ("popup_open", 0.2, "popup opens", t => t.Tone(0, 0.12, 400, 900, Wave.Sine, 0.35f, 0.005, 0.05)),
        ("popup_close", 0.2, "popup closes", t => t.Tone(0, 0.12, 900, 400, Wave.Sine, 0.35f, 0.005, 0.05)),
        ("stage_start", 0.9, "floor begins", t =>
        {
            t.Drum(0, "kick", 0.6f); t.Drum(0.2, "kick", 0.6f);
            // Enters on the third beat, after drums at 0 and 0.2, with a second voice seven
            // semitones higher.
            t.Tone(0.4, 0.35, M(67), M(67), Wave.Square, 0.2f, 0.002, 0.1, duty: 0.5f);
            t.Tone(0.4, 0.35, M(74), M(74), Wave.Square, 0.15f, 0.002, 0.1, duty: 0.25f);
        }),
        ("boss_warning", 1.5, "boss appears", t =>
        {
            // Pulses at 0, 0.5 and 1.0, with silence between them filled by the drone three
            // octaves lower.
            for (int i = 0; i < 3; i++) t.Tone(i * 0.5, 0.35, 440, 440, Wave.Square, 0.2f, 0.01, 0.1, duty: 0.5f, vibrato: 0.03, vibratoRate: 12);
            t.Tone(0, 1.4, 55, 55, Wave.Saw, 0.2f, 0.05, 0.1);
        }),
        ("drag", 0.35, "slow-motion drag begins", t => t.Tone(0, 0.3, 900, 250, Wave.Sine, 0.3f, 0.01, 0.05, vibrato: 0.02, vibratoRate: 9)),
    };

    /// <summary>
    /// The returned list keeps the table's order.
    /// </summary>
    public static List<(string Path, string Note)> WriteAll(string soundDir)
    {
        var list = new List<(string, string)>();
        for (int i = 0; i < All.Length; i++) list.Add(Write(i, soundDir));
        return list;
    }

    /// <summary>Writes effect i of the list; its noise seed comes from its place in the list.</summary>
    public static (string Path, string Note) Write(int i, string soundDir)
    {
        var (name, seconds, note, make) = All[i];
        // The cast binds before the multiplication, so effect 0 gets 7919 and effect 2 gets 23757.
        // Seeding by place makes the noise independent of what was rendered before, so one effect
        // written alone matches the same effect from WriteAll.
        Track.ResetNoise((uint)(i + 1) * 7919);
        var t = new Track(Rate, seconds);
        make(t);
        // Comes after the recipe has drawn its layers and before saving, with the same 0.8 for all
        // effects.
        t.Master(0.8f);
        t.WriteWav(Path.Combine(soundDir, name + ".wav"));
        // The returned path is a name under Sound without extension, such as Sound/hit, and not
        // the location of the WAV file in soundDir.
        return ($"Sound/{name}", note);
    }
}
