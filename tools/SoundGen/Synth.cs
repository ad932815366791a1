/*
 * Synthesizes sound into a float buffer and saves it as 16-bit mono WAV. A caller creates a Track,
 * mixes in notes with Tone and Drum, may add Echo, then calls Master and last WriteWav. Samples
 * simply add up and may pass 1 until Master brings them into range. Wrap decides in Add, Echo and
 * Master how the buffer's end is treated, so it should keep one value throughout. The noise state
 * is static and shared by all tracks, so the order of noise calls affects the result.
 */
using System.Text;

namespace Spellstroke.Tools.SoundGen;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>A mono float buffer with simple oscillators and envelopes. Everything is deterministic.</summary>
public sealed class Track
{
    public readonly int Rate;
    public readonly float[] Data;
    public bool Wrap;   // notes that run past the end continue at the start (seamless loops)

    public Track(int rate, double seconds, bool wrap = false)
    {
        Rate = rate;
        Data = new float[(int)Math.Round(rate * seconds)];
        Wrap = wrap;
    }

    public int Length => Data.Length;

    /// <summary>
    /// Negative indexes are dropped even when wrapping. With Wrap set the buffer needs at least one
    /// sample, because the index is taken modulo its length.
    /// </summary>
    void Add(int i, float v)
    {
        if (i < 0) return;
        if (i >= Data.Length) { if (!Wrap) return; i %= Data.Length; }
        Data[i] += v;
    }

    static uint _noise = 0x12345678;
    /// <summary>
    /// Zero is replaced because xorshift maps zero to itself, which would leave the noise stuck at
    /// one value.
    /// </summary>
    public static void ResetNoise(uint seed) => _noise = seed == 0 ? 1u : seed;

    static float NoiseSample()
    {
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise & 0xFFFF) / 32768f - 1f;
    }

    public static float Osc(Wave w, double phase, float duty = 0.5f)
    {
        // Keeps only the fraction of the cycle, so phase can grow without limit. The triangle then
        // runs from -1 at 0 through 1 at 0.5 and back.
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.PI * 2),
            Wave.Square => p < duty ? 0.8f : -0.8f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => NoiseSample(),
        };
    }

    /// <summary>
    /// One tone from start (s) for dur (s): frequency glides from f0 to f1, attack/decay/sustain/release envelope,
    /// optional vibrato and a low-pass on noise (noiseHold samples between noise values).
    /// </summary>
    public void Tone(double start, double dur, double f0, double f1, Wave w, float vol,
        double attack = 0.005, double release = 0.05, float sustain = 1f, double decay = 0.0,
        float duty = 0.5f, double vibrato = 0, double vibratoRate = 6, int noiseHold = 1)
    {
        // The release is added after dur: 0.5 s with a 0.05 s release fills 12127 samples at 22050
        // Hz.
        int s0 = (int)(start * Rate), n = (int)((dur + release) * Rate);
        double phase = 0;
        float held = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double u = Math.Min(1, t / Math.Max(dur, 1e-6));
            double f = f0 + (f1 - f0) * u;
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(t * vibratoRate * Math.PI * 2);
            // Summing phase step by step keeps the waveform continuous while glide and vibrato
            // change the frequency; f * t would jump.
            phase += f / Rate;
            float env;
            // Zero attack or decay never reaches its division, as its branch is then not taken.
            // With attack 0.004, decay 0.08 and sustain 0.7, the level at 0.044 s is 1 - 0.3 * 0.5
            // = 0.85.
            if (t < attack) env = (float)(t / attack);
            else if (t < attack + decay) env = 1 - (1 - sustain) * (float)((t - attack) / decay);
            else env = sustain;
            if (t > dur) env *= (float)Math.Max(0, 1 - (t - dur) / Math.Max(release, 1e-6));
            float v;
            if (w == Wave.Noise)
            {
                // Each draw advances the shared state, so adding one noise hit changes the noise
                // in all later ones until the next ResetNoise.
                if (k % Math.Max(1, noiseHold) == 0) held = NoiseSample();
                v = held;
            }
            else v = Osc(w, phase, duty);
            Add(s0 + k, v * env * vol);
        }
    }

    /// <summary>A drum hit: kick (sine drop), snare (noise + tone), hat (short high noise).</summary>
    public void Drum(double start, string kind, float vol)
    {
        // An unknown kind adds nothing and raises no error.
        switch (kind)
        {
            case "kick": Tone(start, 0.06, 150, 45, Wave.Sine, vol, 0.001, 0.08); break;
            case "snare": Tone(start, 0.05, 0, 0, Wave.Noise, vol * 0.7f, 0.001, 0.09); Tone(start, 0.03, 220, 160, Wave.Triangle, vol * 0.5f, 0.001, 0.05); break;
            case "hat": Tone(start, 0.01, 0, 0, Wave.Noise, vol * 0.35f, 0.001, 0.03); break;
            case "tom": Tone(start, 0.08, 200, 90, Wave.Sine, vol * 0.8f, 0.001, 0.1); break;
        }
    }

    /// <summary>A simple feedback echo (wraps on loops).</summary>
    public void Echo(double delay, float feedback, int repeats = 3)
    {
        int d = (int)(delay * Rate);
        // Reading from a copy keeps repeats from echoing each other. With feedback 0.3 they have
        // gains of 0.3, 0.09 and 0.027.
        var src = (float[])Data.Clone();
        float g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
            for (int i = 0; i < src.Length; i++)
            {
                int j = i + d * r;
                if (j >= Data.Length) { if (!Wrap) break; j %= Data.Length; }
                Data[j] += src[i] * g;
            }
    }

    /// <summary>Soft-clips and scales so the loudest sample sits at the given peak.</summary>
    public void Master(float peak = 0.89f)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] = (float)Math.Tanh(Data[i] * 1.2);
        // The small floor avoids dividing by zero on a silent buffer, which stays silent.
        float max = 1e-6f;
        foreach (var v in Data) max = Math.Max(max, Math.Abs(v));
        float g = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
        if (!Wrap)
        {
            // short fades so one-shots start and stop without clicks
            int f = Math.Min(Data.Length / 4, Rate / 200);
            for (int i = 0; i < f; i++) { Data[i] *= i / (float)f; Data[^(i + 1)] *= i / (float)f; }
        }
    }

    public void WriteWav(string path)
    {
        // The path must include a directory, since an empty one makes CreateDirectory throw. An
        // existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        int bytes = Data.Length * 2;
        // The RIFF size counts what follows it: 36 header bytes plus the samples.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(bytes);
        // Clamping first keeps the cast to short from overflowing.
        foreach (var v in Data) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the frequency, so 57 gives 220.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
