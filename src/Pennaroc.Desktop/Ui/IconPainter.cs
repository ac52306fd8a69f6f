/*
 * Draws small flat icons and markers straight to the screen through raylib, with no textures and
 * no state kept between calls, so calls belong inside a drawing frame. Draw picks a shape by name,
 * while the dart and the flag are reached only by calling their own methods. Shapes place their
 * parts as fractions of the given size around a centre, with y growing downwards, and later parts
 * paint over earlier ones. Triangles go through Tri, which settles their winding, and second tones
 * come from Lighten and Darken, which keep the alpha.
 */
using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>Simple vector pictures for UI icons and map markers, drawn from a few triangles, circles and bars.</summary>
internal static class IconPainter
{
    /// <summary>
    /// Holds the same names as the switch in Draw, so a new icon has to be added to both. Matching
    /// is case-sensitive: "Star" gives false.
    /// </summary>
    public static bool IsKnown(string name) => name switch
    {
        "star" or "flame" or "siren" or "arrow" or "pause" or "map" or "coin" or "water" or "truck" => true,
        _ => false,
    };

    /// <summary>Draws the named icon filling a square of side <paramref name="size"/> around <paramref name="c"/>.</summary>
    public static void Draw(string name, Vector2 c, float size, Color color, float rotationDegrees = 0f)
    {
        // A name without a case draws nothing and raises no error. Only the arrow uses the
        // rotation.
        switch (name)
        {
            // Star takes a radius, not a side, hence the half.
            case "star": Star(c, size * 0.5f, color); break;
            case "flame": Flame(c, size, color); break;
            case "siren": Siren(c, size, color); break;
            case "arrow": Arrow(c, size, color, rotationDegrees); break;
            case "pause": Pause(c, size, color); break;
            case "map": Map(c, size, color); break;
            case "coin": Coin(c, size, color); break;
            case "water": Drop(c, size, color, true); break;
            case "truck": Truck(c, size, color); break;
        }
    }

    /// <summary>A filled triangle in any corner order (raylib culls one winding, so this puts it right).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Twice the signed area. With y downwards, a positive value means the corners run
        // clockwise on screen: (0,0), (1,0), (0,1) gives 1, so b and c are swapped to get the
        // counter-clockwise order raylib draws.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    public static void Star(Vector2 c, float radius, Color color)
    {
        float inner = radius * 0.42f;
        Vector2 Point(int k)
        {
            // Even points are tips and odd ones inner corners, 36 degrees apart, with k = 0
            // straight up.
            float r = k % 2 == 0 ? radius : inner;
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            // Stars sit a little low in their box when measured from the tips; nudge up.
            return c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + radius * 0.08f);
        }
        // A fan of ten triangles around the centre; Point(10) falls back on Point(0) and closes
        // it. The hub needs the same downward shift as the points, which puts the extremes at
        // about -0.92 and 0.89 of the radius.
        for (int k = 0; k < 10; k++) Tri(c + new Vector2(0, radius * 0.08f), Point(k), Point(k + 1), color);
    }

    /// <summary>A drop shape: round at the bottom, pointed at the top.</summary>
    private static void Teardrop(Vector2 c, float size, Color color)
    {
        float r = size * 0.27f;
        var centre = c + new Vector2(0, size * 0.14f);
        Raylib.DrawCircleV(centre, r, color);
        var tip = c + new Vector2(0, -size * 0.46f);
        // Tangent points of the lines from the tip to the circle.
        float d = centre.Y - tip.Y;
        // Cosine of the angle at the centre between the tip and a tangent point. Here d is 0.6 of
        // the size, so s is 0.27 / 0.6 = 0.45 and off about 0.89; the sides then meet the circle
        // without a kink.
        float s = r / d;
        float off = MathF.Sqrt(1 - s * s);
        var left = centre + new Vector2(-r * off, -r * s);
        var right = centre + new Vector2(r * off, -r * s);
        Tri(tip, left, right, color);
        Tri(left, right, centre, color);
    }

    public static void Flame(Vector2 c, float size, Color color)
    {
        Teardrop(c, size, color);
        var core = Lighten(color, 0.55f);
        // Drawn second to lie on top. Its bottom is at 0.375 of the size against 0.41 for the
        // outer drop, so a border of the main colour stays below it.
        Teardrop(c + new Vector2(0, size * 0.17f), size * 0.5f, core);
    }

    public static void Drop(Vector2 c, float size, Color color, bool highlight)
    {
        Teardrop(c, size * 0.95f, color);
        if (highlight) Raylib.DrawCircleV(c + new Vector2(-size * 0.09f, size * 0.1f), size * 0.07f, Lighten(color, 0.7f));
    }

    public static void Siren(Vector2 c, float size, Color color)
    {
        var dome = c + new Vector2(0, size * 0.12f);
        float r = size * 0.25f;
        // Angles run clockwise from the right on screen, so 180 to 360 is the upper half.
        Raylib.DrawCircleSector(dome, r, 180f, 360f, 16, color);
        // Carries the dome down towards the base plate; at size 50 it is 2 pixels tall and ends
        // just where the plate starts.
        Raylib.DrawRectangleV(dome + new Vector2(-r, 0), new Vector2(2 * r, size * 0.02f + 1f), color);
        Raylib.DrawRectangleV(dome + new Vector2(-size * 0.34f, size * 0.04f), new Vector2(size * 0.68f, size * 0.12f), color);
        float thick = Math.Max(1.5f, size * 0.06f);
        for (int k = -1; k <= 1; k++)
        {
            // Three rays, one straight up and one 0.75 radians (about 43 degrees) to either side.
            float a = -MathF.PI / 2f + k * 0.75f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(dome + dir * (r + size * 0.08f), dome + dir * (r + size * 0.2f), thick, color);
        }
    }

    /// <summary>An arrow pointing down (towards what it marks), turned clockwise by the given degrees.</summary>
    public static void Arrow(Vector2 c, float size, Color color, float rotationDegrees)
    {
        float a = rotationDegrees * MathF.PI / 180f;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        // Takes fractions of the size, rotates, then scales. As y grows downwards, positive angles
        // turn clockwise: at 90 degrees the tip (0, 0.46) lands at (-0.46, 0), pointing left.
        Vector2 P(float x, float y) => c + new Vector2(x * cs - y * sn, x * sn + y * cs) * size;
        Tri(P(0, 0.46f), P(-0.4f, 0.02f), P(0.4f, 0.02f), color);
        // The shaft runs to 0.04, slightly past the head's edge at 0.02, so no seam shows between
        // them.
        Tri(P(-0.15f, -0.44f), P(0.15f, -0.44f), P(0.15f, 0.04f), color);
        Tri(P(-0.15f, -0.44f), P(0.15f, 0.04f), P(-0.15f, 0.04f), color);
    }

    public static void Pause(Vector2 c, float size, Color color)
    {
        float w = size * 0.2f, h = size * 0.62f;
        Raylib.DrawRectangleRounded(new Rectangle(c.X - size * 0.27f, c.Y - h / 2, w, h), 0.3f, 4, color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + size * 0.07f, c.Y - h / 2, w, h), 0.3f, 4, color);
    }

    public static void Map(Vector2 c, float size, Color color)
    {
        var dark = Darken(color, 0.75f);
        float w = size * 0.28f, h = size * 0.6f, skew = size * 0.07f;
        for (int k = 0; k < 3; k++)
        {
            float x = c.X - size * 0.42f + k * w;
            // Neighbouring panels slant opposite ways, so the right edge of one has the same
            // height as the left edge of the next and the folds join up.
            float y0 = c.Y - h / 2 + (k % 2 == 0 ? 0 : skew), y1 = c.Y - h / 2 + (k % 2 == 0 ? skew : 0);
            var col = k % 2 == 0 ? color : dark;
            Tri(new Vector2(x, y0), new Vector2(x + w, y1), new Vector2(x + w, y1 + h), col);
            Tri(new Vector2(x, y0), new Vector2(x + w, y1 + h), new Vector2(x, y0 + h), col);
        }
    }

    public static void Coin(Vector2 c, float size, Color color)
    {
        Raylib.DrawCircleV(c, size * 0.46f, color);
        var rim = Darken(color, 0.72f);
        Raylib.DrawRing(c, size * 0.32f, size * 0.38f, 0f, 360f, 24, rim);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - size * 0.05f, c.Y - size * 0.18f, size * 0.1f, size * 0.36f), 0.5f, 4, rim);
    }

    public static void Truck(Vector2 c, float size, Color color)
    {
        var dark = new Color(30, 30, 34, (int)color.A);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - size * 0.46f, c.Y - size * 0.2f, size * 0.6f, size * 0.36f), 0.15f, 4, color);
        // The cab starts at 0.12 and the body ends at 0.14, so they overlap; both have their
        // bottom at 0.16.
        Raylib.DrawRectangleRounded(new Rectangle(c.X + size * 0.12f, c.Y - size * 0.08f, size * 0.34f, size * 0.24f), 0.3f, 4, color);
        Raylib.DrawRectangleV(new Vector2(c.X + size * 0.2f, c.Y - size * 0.04f), new Vector2(size * 0.14f, size * 0.09f),
            Lighten(color, 0.6f));
        Raylib.DrawLineEx(new Vector2(c.X - size * 0.44f, c.Y - size * 0.27f), new Vector2(c.X + size * 0.1f, c.Y - size * 0.27f),
            Math.Max(1.5f, size * 0.05f), color);
        // The wheels come last, to cover the lower edge of the body and cab.
        Raylib.DrawCircleV(new Vector2(c.X - size * 0.26f, c.Y + size * 0.2f), size * 0.11f, dark);
        Raylib.DrawCircleV(new Vector2(c.X + size * 0.28f, c.Y + size * 0.2f), size * 0.11f, dark);
    }

    /// <summary>A map arrow: a dart pointing along the screen direction <paramref name="dir"/> (unit length).</summary>
    public static void Dart(Vector2 c, Vector2 dir, float size, Color color)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * size * 0.6f;
        var back = c - dir * size * 0.45f;
        var notch = c - dir * size * 0.18f;
        var outline = new Color(20, 20, 24, (int)color.A);
        float o = Math.Max(1.5f, size * 0.12f);
        // The outline is the same dart grown by o and must be drawn before the coloured one. The
        // shape is concave at the notch, so each layer is split into two triangles along the line
        // from tip to notch.
        Tri(tip + dir * o, back + side * (size * 0.45f + o) - dir * o, notch - dir * o, outline);
        Tri(tip + dir * o, notch - dir * o, back - side * (size * 0.45f + o) - dir * o, outline);
        Tri(tip, back + side * size * 0.45f, notch, color);
        Tri(tip, notch, back - side * size * 0.45f, color);
    }

    public static void Flag(Vector2 c, float size, Color color)
    {
        var pole = new Color(30, 30, 34, (int)color.A);
        var foot = c + new Vector2(-size * 0.25f, size * 0.5f);
        var top = c + new Vector2(-size * 0.25f, -size * 0.5f);
        // The minimum width keeps the pole visible at small sizes: below size 15 it stays 1.5
        // pixels.
        Raylib.DrawLineEx(foot, top, Math.Max(1.5f, size * 0.1f), pole);
        Tri(top, top + new Vector2(size * 0.65f, size * 0.2f), top + new Vector2(0, size * 0.45f), color);
        Raylib.DrawCircleV(foot, Math.Max(1.5f, size * 0.1f), pole);
    }

    /// <summary>
    /// Moves each channel the fraction t of its way to 255 and cuts off decimals: 100 at 0.5 gives
    /// 177. Keep t within 0 to 1, or the result can leave the byte range.
    /// </summary>
    public static Color Lighten(Color c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    /// <summary>
    /// Scales towards black, cutting off decimals: 255 at 0.75 gives 191. Keep f within 0 to 1 here
    /// too.
    /// </summary>
    public static Color Darken(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, taken from the stored channel values
    /// without gamma decoding; alpha is ignored.
    /// </summary>
    public static float Luminance(Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
}
