using System.Buffers.Binary;
using System.IO.Compression;

namespace Lotto645.Engine.Platform;

/// <summary>An 8-bit RGB picture, rows top to bottom, three bytes a pixel.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a size.");
        if (pixels.Length != width * height * 3) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

/// <summary>
/// Reads the window's picture. The picture is only complete once a frame has been drawn, so a request is
/// answered after the next drawn frame (a host without a window may answer at once).
/// </summary>
public interface IScreenCapture
{
    void Request(Action<RgbImage> onCaptured);
}

/// <summary>Saves pictures into named albums of the user's picture gallery.</summary>
public interface IGallery
{
    /// <summary>Saves <paramref name="image"/> as PNG; "{0}" in the pattern is where a number goes when the name is taken.
    /// Returns false when the picture could not be saved.</summary>
    bool SaveImage(RgbImage image, string album, string fileNamePattern);

    /// <summary>The album's folder, or null when the album is not valid.</summary>
    string? AlbumFolder(string album);
}

/// <summary>Hands a subject and a text to whatever the platform shares with.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}

/// <summary>Minimal PNG writer: 8-bit RGB, no interlace, filter 0 per row.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(RgbImage image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = image.Width * 3;
                for (int y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(image.Pixels, y * stride, stride);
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
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>
/// A gallery kept as folders: each album is a folder under one pictures folder. Album names and file names
/// are taken as single names only, so neither can reach outside the album.
/// </summary>
public sealed class FolderGallery(string picturesRoot, PlatformLog? log = null) : IGallery
{
    public string? AlbumFolder(string album) =>
        IsPlainName(album) ? Path.Combine(picturesRoot, album) : null;

    public bool SaveImage(RgbImage image, string album, string fileNamePattern)
    {
        if (AlbumFolder(album) is not { } folder) { log?.Error($"Not an album name: {album}"); return false; }
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 0; i < 1000; i++)
            {
                string name = fileNamePattern.Replace("{0}", i == 0 ? "" : "_" + i);
                if (!IsPlainName(name)) { log?.Error($"Not a file name: {name}"); return false; }
                string path = Path.Combine(folder, name);
                if (File.Exists(path)) continue;
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    file.Write(Png.Encode(image));
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The picture could not be saved: {e.Message}");
            return false;
        }
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('\\') && Path.GetFileName(name) == name;
}

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);
}
