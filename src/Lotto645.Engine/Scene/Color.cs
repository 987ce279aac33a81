/*
 * Holds a colour as four bytes and reads it from text. TryParse tries the names first, then hex
 * digits, and reports failure by its result; Hex relies on it but throws instead. WithAlpha and
 * Multiply return new values and leave the original as it was.
 */
using System.Globalization;

namespace Lotto645.Engine.Scene;

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA", or a few common names.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves the caller with white.
        color = White;
        string s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = new(255, 0, 0); return true;
            case "green": color = new(0, 128, 0); return true;
            case "blue": color = new(0, 0, 255); return true;
            case "yellow": color = new(255, 235, 4); return true;
            case "orange": color = new(255, 165, 0); return true;
            case "grey": case "gray": color = new(128, 128, 128); return true;
        }
        if (!s.StartsWith('#')) return false;
        s = s[1..];
        // Doubles each digit, so "F80" becomes "FF8800".
        if (s.Length == 3) s = string.Concat(s.Select(c => $"{c}{c}"));
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: FF8800 becomes FF8800FF, the
        // byte order unpacked below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"Not a colour: {text}");

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// Treats each channel as a fraction of 255 and rounds down: 128 times 128 gives 64, and
    /// multiplying by White changes nothing.
    /// </summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));
}
