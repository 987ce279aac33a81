/*
 * Turns an icon's name into a handful of thick lines, discs and arcs, each drawn at once as a
 * textured quad through raylib, so it needs the GL thread and a frame being drawn. Draw fits a
 * square into the given rectangle, picks the shape by name and maps its unit coordinates to window
 * pixels. Shapes then go through Stroke, Bar, Dot and Arc, which work in pixels: a stroke is a bar
 * with a disc at each end, and an arc is a chain of short bars. Nothing is kept between calls; the
 * two textures come from the ShapeTextures passed in.
 */
using System.Numerics;
using Lotto645.Engine.Scene;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Line icons drawn from code, in a square centred in the rectangle. Coordinates below are in that square,
/// from -0.5 to 0.5, y down. Strokes and dots come from the smooth shape textures, so edges are soft without
/// multisampling. An unknown name draws a plain ring, so a missing icon shows but does not crash.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Draw does not read this list; its switch decides what is drawn. A new icon needs an entry
    /// here and a case there, or its name falls through to the plain ring.
    /// </summary>
    public static readonly string[] Names =
        {
            "menu", "close", "check", "back", "share", "gear", "search", "refresh", "plus", "minus", "left", "right", "up", "down",
            "chevron", "bell", "chart", "gift", "star", "doc", "lock", "camera", "qr", "link", "filter",
        };

    public static void Draw(ShapeTextures shapes, string name, RectF r, RColor color)
    {
        // The smaller side sets the scale, so an icon is not stretched: in an 80 x 40 rectangle it
        // fills a 40 pixel square in the middle, with strokes 4 pixels wide.
        float s = MathF.Min(r.Width, r.Height);
        // Also stops empty and negative rectangles, so the radii worked out below stay above zero,
        // as Arc needs.
        if (s <= 1 || color.A == 0) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // A tenth of the square, but at least 1.5 pixels, a floor that takes over when the square
        // is under 15 pixels and keeps small icons visible.
        float w = MathF.Max(1.5f, s * 0.1f);
        // Converts positions only. Radii and widths are lengths, so the cases multiply them by s
        // themselves.
        Vector2 P(float x, float y) => c + new Vector2(x, y) * s;
        void Line(float x0, float y0, float x1, float y1) => Stroke(shapes, P(x0, y0), P(x1, y1), w, color);

        switch (name)
        {
            case "menu":
                Line(-0.36f, -0.27f, 0.36f, -0.27f);
                Line(-0.36f, 0, 0.36f, 0);
                Line(-0.36f, 0.27f, 0.36f, 0.27f);
                break;
            case "close":
                Line(-0.3f, -0.3f, 0.3f, 0.3f);
                Line(-0.3f, 0.3f, 0.3f, -0.3f);
                break;
            case "check":
                // Both strokes share the point (-0.1, 0.26), where their round ends cover the
                // corner.
                Line(-0.34f, 0.02f, -0.1f, 0.26f);
                Line(-0.1f, 0.26f, 0.36f, -0.26f);
                break;
            case "back":
                Line(0.36f, 0, -0.34f, 0);
                Line(-0.34f, 0, -0.06f, -0.28f);
                Line(-0.34f, 0, -0.06f, 0.28f);
                break;
            case "left": Line(0.1f, -0.3f, -0.2f, 0); Line(-0.2f, 0, 0.1f, 0.3f); break;
            case "right": case "chevron": Line(-0.1f, -0.3f, 0.2f, 0); Line(0.2f, 0, -0.1f, 0.3f); break;
            case "bell":
                // With y down, 180 to 360 degrees is the upper half. The arc ends at x = -0.22 and
                // 0.22, just where the two sides begin, so radius and sides must change together.
                Arc(shapes, P(0, -0.08f), s * 0.22f, w, 180, 360, color);
                Line(-0.22f, -0.08f, -0.24f, 0.2f);
                Line(0.22f, -0.08f, 0.24f, 0.2f);
                Line(-0.34f, 0.2f, 0.34f, 0.2f);
                Dot(shapes, P(0, 0.33f), s * 0.07f, color);
                break;
            case "chart":
                Line(-0.36f, 0.36f, 0.36f, 0.36f);
                // Columns rise from the base line at 0.36 towards smaller y: heights 0.28, 0.66
                // and 0.42 of the square.
                Line(-0.22f, 0.36f, -0.22f, 0.08f);
                Line(0, 0.36f, 0, -0.3f);
                Line(0.22f, 0.36f, 0.22f, -0.06f);
                break;
            case "gift":
                Line(-0.32f, -0.08f, 0.32f, -0.08f);
                Line(-0.26f, -0.08f, -0.26f, 0.36f);
                Line(0.26f, -0.08f, 0.26f, 0.36f);
                Line(-0.26f, 0.36f, 0.26f, 0.36f);
                Line(0, -0.08f, 0, 0.36f);
                Arc(shapes, P(-0.1f, -0.2f), s * 0.1f, w * 0.8f, 90, 360, color);
                // The end is 450, not 90, because Arc sweeps from the first angle to the second:
                // 180 to 90 would draw a quarter turn backwards instead of three quarters over the
                // top. Both loops of the bow meet at (0, -0.2).
                Arc(shapes, P(0.1f, -0.2f), s * 0.1f, w * 0.8f, 180, 450, color);
                break;
            case "star":
            {
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart, starting straight up; even ones lie on the
                    // outer radius and odd ones on the inner.
                    float t = -MathF.PI / 2 + i * MathF.PI / 5;
                    float rr = (i % 2 == 0 ? 0.4f : 0.17f) * s;
                    pts[i] = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * rr;
                }
                // The remainder joins point 9 back to point 0, which closes the outline.
                for (int i = 0; i < 10; i++) Stroke(shapes, pts[i], pts[(i + 1) % 10], w * 0.8f, color);
                break;
            }
            case "doc":
                Line(-0.24f, -0.36f, 0.1f, -0.36f);
                Line(0.1f, -0.36f, 0.26f, -0.2f);
                Line(0.26f, -0.2f, 0.26f, 0.36f);
                Line(0.26f, 0.36f, -0.24f, 0.36f);
                Line(-0.24f, 0.36f, -0.24f, -0.36f);
                Line(-0.12f, -0.04f, 0.14f, -0.04f);
                Line(-0.12f, 0.14f, 0.14f, 0.14f);
                break;
            case "lock":
                Arc(shapes, P(0, -0.08f), s * 0.17f, w, 180, 360, color);
                Line(-0.17f, -0.08f, -0.17f, 0.02f);
                Line(0.17f, -0.08f, 0.17f, 0.02f);
                Line(-0.28f, 0.02f, 0.28f, 0.02f);
                Line(0.28f, 0.02f, 0.28f, 0.36f);
                Line(0.28f, 0.36f, -0.28f, 0.36f);
                Line(-0.28f, 0.36f, -0.28f, 0.02f);
                break;
            case "camera":
                Line(-0.36f, -0.18f, 0.36f, -0.18f);
                Line(0.36f, -0.18f, 0.36f, 0.3f);
                Line(0.36f, 0.3f, -0.36f, 0.3f);
                Line(-0.36f, 0.3f, -0.36f, -0.18f);
                Line(-0.14f, -0.18f, -0.08f, -0.3f);
                Line(-0.08f, -0.3f, 0.08f, -0.3f);
                Line(0.08f, -0.3f, 0.14f, -0.18f);
                // The lens sits at y = 0.06, halfway between the body's edges at -0.18 and 0.3.
                Arc(shapes, P(0, 0.06f), s * 0.13f, w, 0, 360, color);
                break;
            case "qr":
            {
                // Three finder squares with their centres, and a few modules in the fourth corner.
                float thin = w * 0.7f;
                foreach (var (x, y) in new[] { (-0.22f, -0.22f), (0.22f, -0.22f), (-0.22f, 0.22f) })
                {
                    // Half a finder square's side: around a centre at -0.22 it runs from -0.37 to
                    // -0.07, leaving 0.14 between neighbouring squares.
                    float h = 0.15f;
                    Stroke(shapes, P(x - h, y - h), P(x + h, y - h), thin, color);
                    Stroke(shapes, P(x + h, y - h), P(x + h, y + h), thin, color);
                    Stroke(shapes, P(x + h, y + h), P(x - h, y + h), thin, color);
                    Stroke(shapes, P(x - h, y + h), P(x - h, y - h), thin, color);
                    Dot(shapes, P(x, y), s * 0.05f, color);
                }
                foreach (var (x, y) in new[] { (0.1f, 0.1f), (0.3f, 0.1f), (0.2f, 0.2f), (0.1f, 0.32f), (0.32f, 0.32f) })
                    Dot(shapes, P(x, y), s * 0.045f, color);
                break;
            }
            case "link":
                // Two links of a chain, slanted.
                Arc(shapes, P(-0.13f, 0.13f), s * 0.15f, w, 45, 315, color);
                // 495 is 135 degrees one turn on, which keeps the sweep positive. Each link covers
                // 270 degrees; the first is open to the right, this one to the left.
                Arc(shapes, P(0.13f, -0.13f), s * 0.15f, w, 225, 495, color);
                Line(-0.1f, 0.1f, 0.1f, -0.1f);
                break;
            case "up": Line(-0.3f, 0.1f, 0, -0.2f); Line(0, -0.2f, 0.3f, 0.1f); break;
            case "down": Line(-0.3f, -0.1f, 0, 0.2f); Line(0, 0.2f, 0.3f, -0.1f); break;
            case "plus": Line(-0.32f, 0, 0.32f, 0); Line(0, -0.32f, 0, 0.32f); break;
            case "minus": Line(-0.32f, 0, 0.32f, 0); break;
            case "share":
            {
                Vector2 a = P(0.24f, -0.28f), b = P(-0.24f, 0), d = P(0.24f, 0.28f);
                Stroke(shapes, a, b, w * 0.8f, color);
                Stroke(shapes, b, d, w * 0.8f, color);
                foreach (var p in new[] { a, b, d }) Dot(shapes, p, s * 0.12f, color);
                break;
            }
            case "gear":
            {
                for (int i = 0; i < 8; i++)
                {
                    float t = i * MathF.PI / 4;
                    var dir = new Vector2(MathF.Cos(t), MathF.Sin(t));
                    // A tooth starts at 0.22, hidden under the ring, so no seam shows where they
                    // meet.
                    Bar(shapes, c + dir * s * 0.22f, c + dir * s * 0.45f, s * 0.14f, color);
                }
                // The ring's stroke is centred on 0.235 and 0.2 wide, so it covers 0.135 to 0.335:
                // a hole stays in the middle and the teeth stand out from 0.335 to 0.45.
                Arc(shapes, c, s * 0.235f, s * 0.2f, 0, 360, color);
                break;
            }
            case "filter":
                // A funnel: the wide rim, the sides narrowing to the neck, the spout.
                Line(-0.36f, -0.3f, 0.36f, -0.3f);
                Line(-0.36f, -0.3f, -0.07f, 0.04f);
                Line(0.36f, -0.3f, 0.07f, 0.04f);
                Line(-0.07f, 0.04f, -0.07f, 0.36f);
                Line(0.07f, 0.04f, 0.07f, 0.26f);
                break;
            case "search":
                Arc(shapes, P(-0.08f, -0.08f), s * 0.25f, w, 0, 360, color);
                // The handle starts about 0.27 from the lens's centre, inside the rim's stroke
                // around 0.25, so the two join.
                Line(0.11f, 0.11f, 0.36f, 0.36f);
                break;
            case "refresh":
            {
                float radius = s * 0.3f;
                // Leaves an 80 degree gap on the right, into which the arrow head points.
                Arc(shapes, c, radius, w, 40, 320, color);
                // An arrow head at the arc's open end, pointing the way it turns.
                float t = 40 * MathF.PI / 180;
                var tip = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
                // The tangent towards smaller angles, anticlockwise on the screen. The barbs go
                // back 0.16 against it and 0.12 to either side, so each is 0.2 long.
                var along = new Vector2(MathF.Sin(t), -MathF.Cos(t));
                var outward = new Vector2(MathF.Cos(t), MathF.Sin(t));
                Stroke(shapes, tip, tip - along * s * 0.16f + outward * s * 0.12f, w, color);
                Stroke(shapes, tip, tip - along * s * 0.16f - outward * s * 0.12f, w, color);
                break;
            }
            default:
                Arc(shapes, c, s * 0.3f, w, 0, 360, color);
                break;
        }
    }

    /// <summary>A thick line with round ends, so joints of a polyline look whole.</summary>
    public static void Stroke(ShapeTextures shapes, Vector2 a, Vector2 b, float width, RColor color)
    {
        // For two points nearly at the same place the bar draws nothing, but the discs still leave
        // a dot.
        Bar(shapes, a, b, width, color);
        Dot(shapes, a, width / 2, color);
        Dot(shapes, b, width / 2, color);
    }

    /// <summary>A thick line with square ends, drawn as a rotated soft-edged band.</summary>
    public static void Bar(ShapeTextures shapes, Vector2 a, Vector2 b, float width, RColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.01f) return;
        var bar = shapes.Bar;
        var mid = (a + b) / 2;
        // Raylib takes degrees and turns clockwise on the screen, as Atan2 does with y down. It
        // turns the quad about the origin passed below, half the quad's size, so its centre lands
        // on mid.
        float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        // The band fills the middle half of the texture, so the quad is twice the stroke's width.
        Raylib.DrawTexturePro(bar, new Rectangle(0, 0, bar.Width, bar.Height), new Rectangle(mid.X, mid.Y, length, 2 * width),
            new Vector2(length / 2, width), angle, color);
    }

    public static void Dot(ShapeTextures shapes, Vector2 centre, float radius, RColor color)
    {
        // The whole disc is scaled to a square of side 2 * radius, so the radius reaches the
        // texture's edge, soft rim included.
        var disc = shapes.Disc;
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, disc.Width, disc.Height),
            new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), Vector2.Zero, 0, color);
    }

    /// <summary>A circular arc of the given stroke width; angles in degrees, clockwise from the right as the screen sees it.</summary>
    public static void Arc(ShapeTextures shapes, Vector2 centre, float radius, float width, float from, float to, RColor color)
    {
        // 48 pieces for a full circle, 7.5 degrees each, and 24 for a half; short arcs get at
        // least 8. The end angle must be greater than the start.
        int steps = Math.Max(8, (int)((to - from) / 360 * 48));
        Vector2 Point(float deg) => centre + new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * radius;
        var prev = Point(from);
        for (int i = 1; i <= steps; i++)
        {
            // Worked out from the start each time, not added up, so the last point falls on the
            // end angle. Radius and sweep must not be zero: a chord without length normalises to
            // NaN.
            var next = Point(from + (to - from) * i / steps);
            // Each piece a little longer than its chord, so neighbours meet without a seam.
            var dir = Vector2.Normalize(next - prev);
            // A bend of 7.5 degrees opens a wedge of about 0.03 widths on the outer side; 0.08 at
            // each end covers it.
            Bar(shapes, prev - dir * width * 0.08f, next + dir * width * 0.08f, width, color);
            prev = next;
        }
        // A full circle closes on itself, while an open arc gets discs to round its two ends.
        if (to - from < 360)
        {
            Dot(shapes, Point(from), width / 2, color);
            Dot(shapes, Point(to), width / 2, color);
        }
    }
}
