namespace Lotto645.Service.Luck;

/// <summary>The six fortune texts of one day. <see cref="Total"/> begins with one space, which the app drops.</summary>
internal sealed record LuckReading(string Total, string Love, string Business, string Hope, string Place, string Rich);
