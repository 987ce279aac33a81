using System.Globalization;
using Lotto645.Service.Config;

namespace Lotto645.Service.Sheets;

/// <summary>
/// The one-row CSV texts of the sheets. The app splits the whole answer at every comma, so the
/// row carries no header and no trailing line break.
/// </summary>
internal static class SheetCsv
{
    public static string Version(ServiceConfig c) => Row(c.Version.NewestVersionCode, c.Version.UpdateKind,
        c.Version.InterstitialEveryMoves, c.Version.InterstitialEverySearches);

    public static string AdNetwork(ServiceConfig c) => Row(c.AdNetwork.AdType);

    public static string Statistics(ServiceConfig c) => Row(c.Statistics.FeatureOpen, c.Statistics.PopUpAtStart);

    static string Row(params int[] cells) => string.Join(',', cells.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
