namespace Lotto645.Engine.Platform;

/// <summary>
/// The files a host hands over as records: of the files given at once, the first whose name ends in one of
/// <see cref="Extensions"/>. The host calls <see cref="Offer"/> on the main thread.
/// </summary>
public sealed class RecordFileDrop : IRecordFileDrop
{
    /// <summary>A spreadsheet of sets, or a whole backup.</summary>
    public static readonly string[] Extensions = { ".csv", ".json" };

    public event Action<string>? Dropped;

    public static bool IsRecordFile(string path) =>
        Array.Exists(Extensions, e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>Hands over the first record file of <paramref name="files"/>; false when none is one.</summary>
    public bool Offer(IEnumerable<string> files)
    {
        if (files.FirstOrDefault(IsRecordFile) is not { } first) return false;
        Dropped?.Invoke(Path.GetFullPath(first));
        return true;
    }
}
