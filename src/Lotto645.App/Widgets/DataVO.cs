namespace Lotto645.App.Widgets;

/// <summary>One record of the recycling list.</summary>
public sealed record DataVO
{
    public string SongTitle { get; init; } = "";
    public string Singer { get; init; } = "";
    /// <summary>Name of a built-in sprite.</summary>
    public string Image { get; init; } = "";
    public string Genre { get; init; } = "";
    public float PlayTime { get; init; }
}
