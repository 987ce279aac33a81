using System.Numerics;
using Lotto645.Engine.Scene;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Line icons drawn from code, in a square centred in the rectangle. Coordinates below are in that square,
/// from -0.5 to 0.5, y down. An unknown name draws a plain ring, so a missing icon shows but does not crash.
/// </summary>
internal static class Icons
{
    public static readonly string[] Names =
        { "menu", "close", "check", "back", "share", "gear", "search", "refresh", "plus", "minus", "left", "right", "up", "down" };

    public static void Draw(string name, RectF r, RColor color)
    {
        float s = MathF.Min(r.Width, r.Height);
        if (s <= 1 || color.A == 0) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float w = MathF.Max(1.5f, s * 0.09f);
        Vector2 P(float x, float y) => c + new Vector2(x, y) * s;
        void Line(float x0, float y0, float x1, float y1) => Stroke(P(x0, y0), P(x1, y1), w, color);

        switch (name)
        {
            case "menu":
                Line(-0.38f, -0.28f, 0.38f, -0.28f);
                Line(-0.38f, 0, 0.38f, 0);
                Line(-0.38f, 0.28f, 0.38f, 0.28f);
                break;
            case "close":
                Line(-0.32f, -0.32f, 0.32f, 0.32f);
                Line(-0.32f, 0.32f, 0.32f, -0.32f);
                break;
            case "check":
                Line(-0.36f, 0.02f, -0.1f, 0.28f);
                Line(-0.1f, 0.28f, 0.38f, -0.28f);
                break;
            case "back":
                Line(0.38f, 0, -0.36f, 0);
                Line(-0.36f, 0, -0.06f, -0.3f);
                Line(-0.36f, 0, -0.06f, 0.3f);
                break;
            case "left": Line(0.12f, -0.32f, -0.2f, 0); Line(-0.2f, 0, 0.12f, 0.32f); break;
            case "right": Line(-0.12f, -0.32f, 0.2f, 0); Line(0.2f, 0, -0.12f, 0.32f); break;
            case "up": Line(-0.32f, 0.12f, 0, -0.2f); Line(0, -0.2f, 0.32f, 0.12f); break;
            case "down": Line(-0.32f, -0.12f, 0, 0.2f); Line(0, 0.2f, 0.32f, -0.12f); break;
            case "plus": Line(-0.34f, 0, 0.34f, 0); Line(0, -0.34f, 0, 0.34f); break;
            case "minus": Line(-0.34f, 0, 0.34f, 0); break;
            case "share":
            {
                Vector2 a = P(0.26f, -0.3f), b = P(-0.26f, 0), d = P(0.26f, 0.3f);
                Stroke(a, b, w * 0.8f, color);
                Stroke(b, d, w * 0.8f, color);
                foreach (var p in new[] { a, b, d }) Raylib.DrawCircleV(p, s * 0.12f, color);
                break;
            }
            case "gear":
            {
                for (int i = 0; i < 8; i++)
                {
                    float t = i * MathF.PI / 4;
                    var dir = new Vector2(MathF.Cos(t), MathF.Sin(t));
                    Raylib.DrawLineEx(c + dir * s * 0.26f, c + dir * s * 0.46f, s * 0.15f, color);
                }
                Raylib.DrawRing(c, s * 0.13f, s * 0.34f, 0, 360, 48, color);
                break;
            }
            case "search":
                Raylib.DrawRing(P(-0.08f, -0.08f), s * 0.26f - w / 2, s * 0.26f + w / 2, 0, 360, 48, color);
                Line(0.12f, 0.12f, 0.38f, 0.38f);
                break;
            case "refresh":
            {
                float radius = s * 0.32f;
                Raylib.DrawRing(c, radius - w / 2, radius + w / 2, 30, 300, 48, color);
                // Arrow head at the arc's open end, pointing along the turn.
                float t = 30 * MathF.PI / 180;
                var tip = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
                var along = new Vector2(MathF.Sin(t), -MathF.Cos(t));
                var outward = new Vector2(MathF.Cos(t), MathF.Sin(t));
                Triangle(tip + along * s * 0.2f, tip + outward * s * 0.15f, tip - outward * s * 0.15f, color);
                break;
            }
            default:
                Raylib.DrawRing(c, s * 0.3f - w / 2, s * 0.3f + w / 2, 0, 360, 48, color);
                break;
        }
    }

    // A thick line with round ends, so joints of a polyline look whole.
    private static void Stroke(Vector2 a, Vector2 b, float width, RColor color)
    {
        Raylib.DrawLineEx(a, b, width, color);
        Raylib.DrawCircleV(a, width / 2, color);
        Raylib.DrawCircleV(b, width / 2, color);
    }

    // raylib culls triangles by winding; drawing both windings shows exactly one.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }
}
