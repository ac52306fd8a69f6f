using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>The goal markers, drawn flat on the screen over the world in the HUD's typeface.</summary>
internal static class GoalMarkers
{
    /// <summary>
    /// Markers over everything: a downward chevron with a ring and the distance, drawn flat on the screen after the
    /// world so no building hides them. One behind the camera waits at the edge of the side it lies on.
    /// </summary>
    public static void Draw(List<OverlayMarker> markers, FrameView view, Ui.FontSet? fonts, Camera3D camera, int width, int height)
    {
        Span<ScreenRect> shown = stackalloc ScreenRect[OverlayMarker.MostKeptClear];
        for (int i = 0; i < markers.Count; i++)
        {
            var o = markers[i];
            var world = o.Transform.Position;
            var toMarker = world - view.Position;
            float distance = Vector3.Distance(world with { Y = 0f }, (o.MeasureFrom?.Position ?? view.Position) with { Y = 0f });
            float ahead = Vector3.Dot(toMarker, Vector3.Normalize(camera.Target - camera.Position));
            var p = Raylib.GetWorldToScreenEx(world, camera, width, height);
            float scale = height / 720f;
            float size = o.Size * scale;
            if (ahead <= 0.1f)
            {
                // Behind the view: at the side it lies on, at mid height, clear of the HUD's corner buttons.
                float side = Vector3.Dot(toMarker, view.Right) >= 0f ? 1f : -1f;
                p = new Vector2(side > 0f ? width - size : size, height * 0.45f);
            }
            // Held at a side edge, it stays in the middle band, clear of the HUD's corner panels and the map.
            bool atEdge = ahead <= 0.1f || p.X < size || p.X > width - size;
            p.X = Math.Clamp(p.X, size, width - size);
            p.Y = atEdge ? Math.Clamp(p.Y, height * 0.3f, height * 0.6f) : Math.Clamp(p.Y, size * 1.2f, height - size * 1.6f);
            int count = 0;
            foreach (var panel in o.KeepClear)
                if (count < shown.Length && panel.GameObject.ActiveInHierarchy) shown[count++] = panel.Screen;
            p = OutFromUnder(shown[..count], p, size, width, height);
            var fill = new Color(o.Color.R, o.Color.G, o.Color.B, (byte)235);
            var dark = new Color(20, 20, 24, 200);
            Raylib.DrawCircleV(p - new Vector2(0, size * 0.35f), size * 0.55f, dark);
            Raylib.DrawRing(p - new Vector2(0, size * 0.35f), size * 0.38f, size * 0.52f, 0f, 360f, 24, fill);
            var tip = p + new Vector2(0, size * 0.55f);
            Raylib.DrawTriangle(p + new Vector2(size * 0.28f, size * 0.05f), p + new Vector2(-size * 0.28f, size * 0.05f), tip, fill);
            Raylib.DrawCircleV(p - new Vector2(0, size * 0.35f), size * 0.16f, fill);
            string label = DistanceLabel(distance);
            float font = Math.Max(11f, 17f * scale);
            var y = tip.Y + 3 * scale;
            if (fonts != null)
            {
                // The HUD's own typeface, so the marker reads as part of it.
                var face = fonts.Get(bold: true, font);
                float w = face.Width(label, font);
                face.Draw(label, 0, label.Length, p.X - w / 2f + 1, y + 1, font, dark);
                face.Draw(label, 0, label.Length, p.X - w / 2f, y, font, fill);
            }
            else
            {
                int w = Raylib.MeasureText(label, (int)font);
                Raylib.DrawText(label, (int)(p.X - w / 2f) + 1, (int)y + 1, (int)font, dark);
                Raylib.DrawText(label, (int)(p.X - w / 2f), (int)y, (int)font, fill);
            }
        }
    }

    /// <summary>
    /// Moves the marker (chevron, ring and distance) from under any shown panel it would sit beneath: below the
    /// panel, or above it when there is no room below, then clear of the sides.
    /// </summary>
    internal static Vector2 OutFromUnder(ReadOnlySpan<ScreenRect> panels, Vector2 p, float size, int width, int height)
    {
        float up = size * 0.95f, down = size * 1.35f, across = size * 0.65f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < panels.Length; i++)
            {
                var r = panels[i];
                bool overlaps = p.X + across > r.X && p.X - across < r.X + r.Width && p.Y + down > r.Y && p.Y - up < r.Y + r.Height;
                if (!overlaps) continue;
                float below = r.Y + r.Height + up + 2f;
                p.Y = below + down <= height ? below : r.Y - down - 2f;
            }
        }
        p.X = Math.Clamp(p.X, across, width - across);
        p.Y = Math.Clamp(p.Y, up, height - down);
        return p;
    }

    private static readonly string[] s_metres = BuildMetres();

    /// <summary>"35 m" from a table for distances under 1 km, so drawing a marker makes no text.</summary>
    private static string DistanceLabel(float metres)
    {
        int whole = (int)MathF.Round(metres);
        if (whole >= 0 && whole < 1000) return s_metres[whole];
        int tenths = Math.Min(s_metres.Length - 1000 - 1, (int)MathF.Round(metres / 100f) - 10);
        return s_metres[1000 + Math.Max(0, tenths)];
    }

    /// <summary>0 m … 999 m, then 1.0 km … 9.9 km.</summary>
    private static string[] BuildMetres()
    {
        var texts = new string[1090];
        var c = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < 1000; i++) texts[i] = i.ToString(c) + " m";
        for (int i = 0; i < 90; i++) texts[1000 + i] = ((10 + i) / 10f).ToString("0.0", c) + " km";
        return texts;
    }
}
