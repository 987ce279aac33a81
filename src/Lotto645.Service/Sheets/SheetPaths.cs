namespace Lotto645.Service.Sheets;

/// <summary>Where the switch sheets are served, relative to the service's base address.</summary>
internal static class SheetPaths
{
    public const string Version = "/sheets/version.csv";
    public const string AdNetwork = "/sheets/adnetwork.csv";
    public const string Statistics = "/sheets/stats.csv";
}
