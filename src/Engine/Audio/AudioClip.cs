namespace Spellstroke.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved signed 16-bit samples (whatever the source depth was).
/// <see cref="BitsPerSample"/> tells the depth of the file it came from.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, int sampleRate, short[] samples, int bitsPerSample = 16)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {samples.Length} samples do not fill whole frames of {channels} channels", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        BitsPerSample = bitsPerSample;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int BitsPerSample { get; }

    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / SampleRate;

    /// <summary>The backend's own object for this clip (set by the backend only).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The samples as little-endian 16-bit PCM bytes.</summary>
    public byte[] ToPcm16Bytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            bytes[2 * i] = (byte)Samples[i];
            bytes[2 * i + 1] = (byte)(Samples[i] >> 8);
        }
        return bytes;
    }

    public override string ToString() => $"AudioClip '{Name}' {Channels} ch {SampleRate} Hz {Length:0.###} s";
}
