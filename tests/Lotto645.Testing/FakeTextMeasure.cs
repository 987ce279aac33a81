using System.Globalization;
using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

/// <summary>
/// Text widths without a font: an ASCII character takes <see cref="Narrow"/> of the font size, any other
/// (Hangul) a whole one, close enough to the shipped font for a field's width limit to act at the same length.
/// </summary>
public sealed class FakeTextMeasure : ITextMeasure
{
    public const float Narrow = 0.55f;

    public float Width(string text, float fontSize)
    {
        float w = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) w += ((string)e.Current).Length == 1 && ((string)e.Current)[0] < 128 ? Narrow : 1;
        return w * fontSize;
    }
}
