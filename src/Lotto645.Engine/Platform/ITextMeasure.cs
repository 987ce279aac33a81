namespace Lotto645.Engine.Platform;

/// <summary>
/// How wide a line of plain text is drawn in the regular weight, in the units of <paramref name="fontSize"/>: the
/// window measures with its font, a headless run with a stand-in. Fields that must keep their text inside their
/// box ask it.
/// </summary>
public interface ITextMeasure
{
    float Width(string text, float fontSize);
}
