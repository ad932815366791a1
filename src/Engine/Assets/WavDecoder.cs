/*
 * Turns the bytes of a WAVE file into an AudioClip in two passes. Decode first walks the chunks,
 * noting the format fields and where the sample data lies, so the two chunks may come in either
 * order. Only after the walk does it check those values, and the sample loop relies on these
 * checks for its sizes and its choice of conversion. Tag matches chunk names and FromFloat
 * converts float samples; no state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;
using Spellstroke.Engine.Audio;

namespace Spellstroke.Engine.Assets;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, into 16-bit samples.</summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>Throws InvalidDataException saying what is wrong with the file.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF/WAVE file");

        // -1 marks a chunk not yet seen; a format read from the file is an unsigned 16-bit value,
        // so it can't collide. If a chunk repeats, the last one wins.
        int format = -1, channels = 0, sampleRate = 0, bits = 0;
        int dataStart = -1, dataLength = 0;
        long pos = 12;
        while (pos + 8 <= file.Length)
        {
            int at = (int)pos;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            // A declared size running past the end of the file is cut to the bytes present, so a
            // truncated data chunk still decodes.
            int available = (int)Math.Min(size, (uint)(file.Length - body));
            if (Tag(file, at, "fmt "))
            {
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                var fmt = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form holds the actual format code at offset 24. A chunk too short
                // for it keeps 0xFFFE and is refused below.
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (Tag(file, at, "data"))
            {
                dataStart = body;
                dataLength = available;
            }
            // Chunks are padded to even length: size 5 advances 6 bytes. The sum is long because a
            // 32-bit size could overflow an int.
            pos = body + (long)size + (size & 1);
        }

        if (format < 0) throw new InvalidDataException("no format chunk");
        if (dataStart < 0) throw new InvalidDataException("no data chunk");
        if (format != FormatPcm && format != FormatFloat) throw new InvalidDataException($"sample format {format} is not PCM");
        if (format == FormatPcm && bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{bits}-bit samples are not supported");
        if (format == FormatFloat && bits != 32) throw new InvalidDataException($"{bits}-bit float samples are not supported");
        if (channels <= 0) throw new InvalidDataException("no channels");
        if (sampleRate <= 0) throw new InvalidDataException("sample rate 0");

        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame, as AudioClip accepts whole frames only:
        // 10 bytes of 16-bit stereo give 2 frames.
        int frames = dataLength / (bytesPerSample * channels);
        var samples = new short[frames * channels];
        var data = file.Slice(dataStart, samples.Length * bytesPerSample);
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                // Deeper integer samples keep their top 16 bits.
                _ => (short)(s[bytesPerSample - 1] << 8 | s[bytesPerSample - 2]),
            };
        }
        return new AudioClip(name, channels, sampleRate, samples, bits);
    }

    /// <summary>
    /// NaN is tested first because Clamp would pass it through; 1 maps to 32767 and -1 to -32767.
    /// </summary>
    private static short FromFloat(float v) =>
        float.IsNaN(v) ? (short)0 : (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file.Slice(at, 4).SequenceEqual(Encoding.ASCII.GetBytes(tag));
}
