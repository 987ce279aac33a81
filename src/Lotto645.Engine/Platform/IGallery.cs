namespace Lotto645.Engine.Platform;

/// <summary>Saves pictures into named albums of the user's picture gallery.</summary>
public interface IGallery
{
    /// <summary>Saves <paramref name="image"/> as PNG; "{0}" in the pattern is where a number goes when the name is taken.
    /// Returns false when the picture could not be saved.</summary>
    bool SaveImage(RgbImage image, string album, string fileNamePattern);

    /// <summary>Why the last save that returned false failed, where the gallery knows; null when it does not.</summary>
    Lotto645.Files.SaveProblem? LastFailure => null;

    /// <summary>The album's folder, or null when the album is not valid.</summary>
    string? AlbumFolder(string album);
}
