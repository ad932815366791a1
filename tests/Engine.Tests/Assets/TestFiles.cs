/*
 * Builds PNG and WAV files in memory, byte by byte, so tests control each pixel and sample without
 * stored assets. For an image, the rows are compressed and then wrapped in checksummed chunks; for
 * a sound, the chunks are written in sequence and the overall size is patched in last. PNG numbers
 * are big-endian and WAV numbers little-endian, and the two must not be mixed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Spellstroke.Engine.Tests.Assets;

/// <summary>Writes the small PNG and WAV files the resource tests load.</summary>
internal static class TestFiles
{
    /// <summary>An RGBA8 PNG; <paramref name="pixel"/> gives each pixel's RGBA packed as 0xRRGGBBAA.</summary>
    public static byte[] Png(int width, int height, Func<int, int, uint> pixel)
    {
        // Uncompressed image data: a row takes 1 filter byte plus 4 bytes per pixel.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                uint p = pixel(x, y);
                raw.Write([(byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p]);
            }
        }
        var packed = new MemoryStream();
        // The compressor has to be disposed before packed is read, since that writes its last
        // block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] SolidPng(int width, int height, uint rgba) => Png(width, height, (_, _) => rgba);

    /// <summary>A RIFF/WAVE file with a format chunk (format 1 = PCM, 3 = float) and the given sample bytes.</summary>
    public static byte[] Wav(int format, int channels, int sampleRate, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        // Holds the place of the file size, which is not known until the end.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The size leaves out the pad byte, as RIFF requires, though 4 bytes follow.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size plus its pad byte
        }
        w.Write("fmt "u8);
        // Length of the format fields below: 2 + 2 + 4 + 4 + 2 + 2.
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(sampleRate);
        // Bytes per second: 8000 Hz, 2 channels and 16 bits give 32000.
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size does not count the first 8 bytes, the tag and the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so these are joined first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
