/*
 * Builds a complete PNG in memory from raw pixel rows. Both public encoders lead to one private
 * routine, differing only in bytes per pixel, which writes the signature, header, a single data
 * chunk and the end chunk in that fixed order. Each chunk goes through one writer that frames it
 * with its length and a checksum taken from a table built once for the type.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lotto645.Engine.Platform;

/// <summary>Minimal PNG writer: 8-bit RGB or RGBA, no interlace, filter 0 per row.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(RgbImage image) => Encode(image.Width, image.Height, image.Pixels, 3);

    /// <summary>Pixels with an alpha channel, RGBA, top row first: icons, which lie on any background.</summary>
    public static byte[] EncodeRgba(int width, int height, byte[] rgba) => Encode(width, height, rgba, 4);

    /// <summary>
    /// Needs at least width * height * channels bytes in pixels; a shorter array makes a row write
    /// throw.
    /// </summary>
    private static byte[] Encode(int width, int height, byte[] pixels, int channels)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = channels == 4 ? (byte)6 : (byte)2; // colour type: RGBA or RGB
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, since disposal writes the last
            // compressed data and the zlib trailer.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * channels;
                for (int y = 0; y < height; y++)
                {
                    // The filter byte precedes the row's pixels, so a 2-pixel RGB row is 7 bytes
                    // before compression.
                    z.WriteByte(0);
                    z.Write(pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // Covers type and data but not the length; the first result seeds the second call, so both
        // arrays count as one run.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first: 128 shifts down to 1 in seven steps, and the eighth
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
