namespace Lotto645.Engine.Platform;

/// <summary>Record files the user hands the app from outside, such as a CSV or a backup dropped on a desktop window.</summary>
public interface IRecordFileDrop
{
    /// <summary>Raised on the main thread with the full path of the file handed over.</summary>
    event Action<string>? Dropped;
}
