/*
 * Renders each entry of a song table to a WAV file, computing every note from oscillators. Write
 * reseeds the shared noise, has Render fill a Track bar by bar, then saves the buffer; WriteAll
 * does this for the whole table. Pitches travel as scale degrees until Note turns them into MIDI
 * numbers and Track.Midi turns those into hertz. Randomness comes from the song's seed, through
 * Rng for the melody and Track's static noise for the drums, so songs must be rendered one after
 * another to give repeatable bytes.
 */
namespace Spellstroke.Tools.SoundGen;

/// <summary>The ten music loops, chiptune style: lead, bass, arpeggio and drums from a chord progression.</summary>
public static class Music
{
    public const int Rate = 22050;

    /// <summary>
    /// Semitone offsets above the root within one octave, in rising order. Note takes the array
    /// length as the number of degrees per octave.
    /// </summary>
    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };
    static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    static readonly int[] PhrygianDominant = { 0, 1, 4, 5, 7, 8, 10 };

    /// <summary>
    /// Root is a MIDI note number; Prog holds zero-based scale degrees, one per bar, reused from
    /// the start if Bars is larger. Drums also picks the bass pattern, and "sting" replaces the
    /// whole arrangement. Echo is a feedback gain, with 0 for none.
    /// </summary>
    public sealed record Song(string File, string Name, int Bpm, int Bars, int Root, int[] Scale, int[] Prog, int Seed,
        string Drums, string Arp, Wave Lead, float Duty, float Density, float Echo = 0, bool Loop = true);

    /// <summary>
    /// File is both the output name and the key Only searches by, so it must stay unique. Changing
    /// a Seed changes that song's melody and its drum noise.
    /// </summary>
    public static readonly Song[] Songs =
    {
        new("사신_BGM", "Death", 84, 4, 57, HarmonicMinor, new[] { 0, 5, 3, 4 }, 11, "slow", "none", Wave.Square, 0.5f, 0.35f, 0.3f),
        new("V2_BGM_10_20", "Field", 132, 8, 60, Major, new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, 12, "rock", "up", Wave.Square, 0.25f, 0.6f),
        new("늪지대BGM", "Swamp", 100, 6, 62, Dorian, new[] { 0, 3, 0, 6, 0, 3 }, 13, "light", "updown", Wave.Square, 0.25f, 0.45f, 0.2f),
        new("동굴", "Cave", 76, 4, 52, Minor, new[] { 0, 0, 5, 6 }, 14, "slow", "up", Wave.Triangle, 0.5f, 0.35f, 0.45f),
        new("사막", "Desert", 108, 6, 64, PhrygianDominant, new[] { 0, 1, 0, 6, 0, 1 }, 15, "tribal", "none", Wave.Square, 0.125f, 0.55f, 0.15f),
        new("V1_BGM_10_20", "FirstBattle", 144, 8, 57, Minor, new[] { 0, 5, 6, 4, 0, 5, 6, 4 }, 16, "fast", "up", Wave.Square, 0.5f, 0.65f),
        new("수정_사신등장", "ReaperAppear", 70, 2, 45, HarmonicMinor, new[] { 0, 1 }, 17, "sting", "none", Wave.Saw, 0.5f, 0.2f, 0.4f, Loop: false),
        new("마을", "Village", 96, 6, 65, Major, new[] { 0, 3, 4, 0, 5, 4 }, 18, "light", "updown", Wave.Triangle, 0.5f, 0.5f, 0.15f),
        new("boss", "Boss", 156, 8, 50, HarmonicMinor, new[] { 0, 0, 5, 4, 0, 0, 6, 4 }, 19, "fast", "up", Wave.Square, 0.25f, 0.7f),
        new("Castle-of-Despair", "Castle", 112, 6, 55, HarmonicMinor, new[] { 0, 3, 4, 0, 5, 4 }, 20, "march", "harpsichord", Wave.Square, 0.5f, 0.5f, 0.2f),
    };

    sealed class Rng
    {
        uint _s;
        public Rng(int seed) { _s = (uint)seed * 2654435761u + 1; }
        /// <summary>
        /// The low 24 bits over 2^24 give a value from 0 up to but not including 1, which keeps
        /// Range below b.
        /// </summary>
        public double Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / (double)0x1000000; }
        /// <summary>
        /// b is excluded: for Range(-2, 3) a draw of 0.5 becomes 2.5, is cut to 2 and returns 0.
        /// </summary>
        public int Range(int a, int b) => a + (int)(Next() * (b - a));
    }

    /// <summary>
    /// Degrees may run above the scale or below zero. In Major on root 65, degree 8 gives oct 1 and
    /// d 1, so 65 + 2 + 12 = 79; degree -1 gives oct -1 and d 6, so 65 + 11 - 12 = 64.
    /// </summary>
    static int Note(Song s, int degree, int octave = 0)
    {
        int n = s.Scale.Length;
        int oct = (int)Math.Floor(degree / (double)n);
        int d = ((degree % n) + n) % n;
        return s.Root + s.Scale[d] + 12 * (oct + octave);
    }

    public static List<(string Path, string Note)> WriteAll(string bgmDir)
    {
        var list = new List<(string, string)>();
        foreach (var s in Songs) list.Add(Write(s, bgmDir));
        return list;
    }

    public static (string Path, string Note) Write(Song s, string bgmDir)
    {
        // Restarting the noise per song makes its bytes the same whether it is rendered alone or
        // after others.
        Track.ResetNoise((uint)s.Seed * 104729);
        var t = Render(s);
        t.WriteWav(Path.Combine(bgmDir, s.File + ".wav"));
        // The returned path is a fixed relative name without extension, whatever bgmDir is.
        return ($"Sound/BGM/{s.File}", $"{s.Name}: {s.Bpm} bpm, {t.Length / (double)Rate:0.0} s{(s.Loop ? " loop" : ", played once")}");
    }

    static Track Render(Song s)
    {
        double beat = 60.0 / s.Bpm, bar = beat * 4;
        // A loop lasts exactly its bars, so its end meets its start on the beat. A one-shot gets
        // 1.5 s more for its tail: 2 bars at 70 bpm take about 6.9 s, giving about 8.4 s.
        double len = bar * s.Bars + (s.Loop ? 0 : 1.5);
        var t = new Track(Rate, len, s.Loop);
        var rng = new Rng(s.Seed);
        double step = beat / 2;

        // a two-bar motif, repeated with variation: bars 0-1, 2-3 vary, and so on
        var motif = new List<(int Step, int Degree, int Len)>();
        int deg = rng.Range(2, 5);
        for (int i = 0; i < 16;)
        {
            bool strong = i % 4 == 0;
            // The draw comes before the strong test, so each pass consumes it; swapping the two
            // would change the tune for a given seed. Step 0 is strong, so the motif always has a
            // note.
            if (rng.Next() < s.Density || strong)
            {
                // Three steps come up 30% of the time, two and one 35% each. A long note can jump
                // over a strong step.
                int l = rng.Next() < 0.3 ? 3 : rng.Next() < 0.5 ? 2 : 1;
                if (i + l > 16) l = 16 - i;
                motif.Add((i, deg, l));
                deg += rng.Next() < 0.5 ? rng.Range(-2, 3) : 0;
                deg = Math.Clamp(deg, 0, 9);
                i += l;
            }
            else i++;
        }

        for (int b = 0; b < s.Bars; b++)
        {
            double b0 = b * bar;
            int chord = s.Prog[b % s.Prog.Length];
            int[] tones = { chord, chord + 2, chord + 4 };

            // bass
            if (s.Drums == "sting")
            {
                // Two low saws on neighbouring scale degrees clash: for chord 1 on root 45 they
                // are notes 35 and 36.
                t.Tone(b0, bar * 0.95, Track.Midi(Note(s, chord, -1)), Track.Midi(Note(s, chord, -1)), Wave.Saw, 0.22f, 0.3, 0.6, vibrato: 0.004);
                t.Tone(b0, bar * 0.95, Track.Midi(Note(s, chord + 1, -1)), Track.Midi(Note(s, chord + 1, -1)), Wave.Saw, 0.12f, 0.4, 0.6);
                t.Drum(b0, "tom", 0.8f);
                t.Drum(b0 + beat * 3, "tom", 0.6f);
                for (int k = 0; k < 3; k++)
                {
                    int n = Note(s, tones[k], 1);
                    t.Tone(b0 + beat * 2 + k * 0.05, beat, Track.Midi(n), Track.Midi(n), Wave.Square, 0.09f, 0.01, 0.5, duty: 0.5f);
                }
                // Skips the normal bass, pad, arpeggio, lead and drums for this bar.
                continue;
            }
            bool eighths = s.Drums is "fast" or "rock";
            for (int k = 0; k < (eighths ? 8 : 4); k++)
            {
                double at = b0 + k * (eighths ? step : beat);
                // Quarter-note bass moves to the chord's fifth on the third beat; eighth-note bass
                // stays on the chord root and leaps an octave on odd steps, as 36, 48, 36, 48 for
                // root 60.
                int n = Note(s, k % 4 == 2 && !eighths ? chord + 4 : chord, -2);
                if (eighths && k % 2 == 1) n += 12;
                double dur = (eighths ? step : beat) * 0.8;
                t.Tone(at, dur, Track.Midi(n), Track.Midi(n), Wave.Triangle, 0.42f, 0.004, 0.03);
            }

            // pad: soft chord on the bar
            foreach (var tn in tones)
            {
                int n = Note(s, tn, 0);
                t.Tone(b0, bar * 0.9, Track.Midi(n), Track.Midi(n), Wave.Sine, 0.05f, 0.15, 0.15);
            }

            // arpeggio
            if (s.Arp != "none")
            {
                int steps = 16;
                for (int k = 0; k < steps; k++)
                {
                    // k restarts in each bar, so every bar opens on the chord root even though
                    // patterns of 3 or 6 do not divide 16. A name not listed here plays as the
                    // rising pattern.
                    int idx = s.Arp switch
                    {
                        "updown" => new[] { 0, 1, 2, 1 }[k % 4],
                        "harpsichord" => new[] { 0, 1, 2, 3, 2, 1 }[k % 6],
                        _ => k % 3,
                    };
                    // Doubling idx stacks thirds: 0 to 3 give the chord's root, third, fifth and
                    // seventh.
                    int n = Note(s, chord + idx * 2, 1);
                    var w = s.Arp == "harpsichord" ? Wave.Saw : Wave.Square;
                    t.Tone(b0 + k * bar / steps, bar / steps * 0.6, Track.Midi(n), Track.Midi(n), w, s.Arp == "harpsichord" ? 0.07f : 0.06f, 0.002, 0.03, duty: 0.125f);
                }
            }

            // lead: the motif, shifted to follow the chord on alternate two-bar phrases
            if (b % 2 == 0)
            {
                int phrase = b / 2;
                int shift = phrase % 2 == 1 ? 1 : 0;
                // In songs of six bars or more the last phrase drops notes starting in its final
                // two beats, leaving room before the loop restarts.
                bool rest = phrase == (s.Bars / 2) - 1 && s.Bars >= 6;
                foreach (var (st, d, l) in motif)
                {
                    if (rest && st >= 12) continue;
                    // The shift depends on the phrase number, not on the chord: phrases 0 to 3
                    // move the motif by 0, 1, 2 and 1 scale degrees.
                    int n = Note(s, d + shift + (phrase == 2 ? 2 : 0), 1);
                    double at = b0 + st * step;
                    double dur = l * step * 0.85;
                    t.Tone(at, dur, Track.Midi(n), Track.Midi(n), s.Lead, s.Lead == Wave.Triangle ? 0.3f : 0.15f, 0.004, 0.06, 0.7f, 0.08, s.Duty, vibrato: l >= 2 ? 0.006 : 0);
                }
            }

            // drums
            for (int k = 0; k < 8; k++)
            {
                double at = b0 + k * step;
                // k counts eighth notes, so 0, 2, 4 and 6 are the beats. A style without a case
                // gets no drums.
                switch (s.Drums)
                {
                    case "rock":
                        if (k == 0 || k == 4 || k == 5) t.Drum(at, "kick", 0.55f);
                        if (k == 2 || k == 6) t.Drum(at, "snare", 0.4f);
                        t.Drum(at, "hat", 0.3f);
                        break;
                    case "fast":
                        if (k % 2 == 0) t.Drum(at, "kick", 0.55f);
                        if (k == 2 || k == 6) t.Drum(at, "snare", 0.45f);
                        t.Drum(at, "hat", 0.3f); t.Drum(at + step / 2, "hat", 0.15f);
                        break;
                    case "light":
                        if (k == 0) t.Drum(at, "kick", 0.35f);
                        if (k % 2 == 1) t.Drum(at, "hat", 0.22f);
                        break;
                    case "slow":
                        if (k == 0) t.Drum(at, "kick", 0.45f);
                        if (k == 4) t.Drum(at, "snare", 0.25f);
                        break;
                    case "tribal":
                        if (k is 0 or 3 or 6) t.Drum(at, "tom", 0.5f);
                        if (k is 2 or 7) t.Drum(at, "hat", 0.25f);
                        break;
                    case "march":
                        if (k % 4 == 0) t.Drum(at, "kick", 0.5f);
                        t.Drum(at, "snare", k % 2 == 0 ? 0.25f : 0.12f);
                        break;
                }
            }
        }
        // Echo must follow all the notes, since it copies what is in the buffer, and come before
        // Master, which sets the final level with the repeats included.
        if (s.Echo > 0) t.Echo(beat * 0.75, s.Echo, 3);
        t.Master(0.85f);
        return t;
    }
}
