/*
 * Writes a picture as PNG into an album folder under the first numbered name that is free.
 * SaveImage clears LastFailure, gets the folder from AlbumFolder, then puts each candidate name
 * through the same IsPlainName test as the album. I/O and access errors turn into false with
 * LastFailure set.
 */
namespace Lotto645.Engine.Platform;

/// <summary>
/// A gallery kept as folders: each album is a folder under one pictures folder. Album names and file names
/// are taken as single names only, so neither can reach outside the album.
/// </summary>
public sealed class FolderGallery(string picturesRoot, PlatformLog? log = null) : IGallery
{
    public string? AlbumFolder(string album) =>
        IsPlainName(album) ? Path.Combine(picturesRoot, album) : null;

    /// <summary>
    /// Stays null after a false result when a name was refused or all 1000 candidates were taken.
    /// </summary>
    public Lotto645.Files.SaveProblem? LastFailure { get; private set; }

    public bool SaveImage(RgbImage image, string album, string fileNamePattern)
    {
        LastFailure = null;
        if (AlbumFolder(album) is not { } folder) { log?.Error($"Not an album name: {album}"); return false; }
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 0; i < 1000; i++)
            {
                // For "win{0}.png" the tries are win.png, win_1.png, up to win_999.png.
                string name = fileNamePattern.Replace("{0}", i == 0 ? "" : "_" + i);
                if (!IsPlainName(name)) { log?.Error($"Not a file name: {name}"); return false; }
                string path = Path.Combine(folder, name);
                if (File.Exists(path)) continue;
                // CreateNew throws if the file appeared since the check, so an existing picture is
                // not overwritten.
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    file.Write(Png.Encode(image));
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFailure = Lotto645.Files.SaveFailure.Classify(e);
            log?.Error($"The picture could not be saved: {Lotto645.Files.SaveFailure.Describe(e)}");
            return false;
        }
    }

    /// <summary>
    /// Backslash has its own test because Unix does not list it as invalid.
    /// </summary>
    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('\\') && Path.GetFileName(name) == name;
}
