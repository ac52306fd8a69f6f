/*
 * Paints the engine's UI in two passes over the same draw list. Prepare runs first in a frame: it
 * starts the map renderer's frame and refreshes the map textures while no world picture is
 * pending. Draw then paints each object in list order, so later entries cover earlier ones, and
 * closes the frame for the maps and the in-memory pictures. Within one object the layers go from
 * map or image, through picture, button light and text, to the key cap, all placed by the object's
 * screen rectangle and scale. Pictures loaded from files stay cached on their components until
 * their path or version changes, or until Dispose.
 */
using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>
/// Draws the engine's UI draw list in order: images (rounded, filled, outlined, with icons), pictures, map views,
/// text and the buttons' hover light and key caps. Sizes come in reference pixels and are scaled by the UI scale.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int CornerSegments = 8;

    /// <summary>
    /// The texture loaded for one UiRawImage, kept in that component's HostHandle. Path and Version
    /// record the last load that was tried, whether or not it worked; Loaded tells whether Texture
    /// may be drawn and has to be unloaded.
    /// </summary>
    private sealed class PictureHandle
    {
        public string? Path;
        public int Version = int.MinValue;
        public Texture2D Texture;
        public bool Loaded;
    }

    private readonly FontSet _fonts;
    private readonly MiniMapRenderer _maps;
    private readonly Log _log;
    /// <summary>
    /// Scratch list shared by all text drawing. Each layout clears and refills it, so its lines are
    /// valid only until the next text is laid out.
    /// </summary>
    private readonly List<TextLine> _lines = new(16);
    private readonly List<PictureHandle> _pictures = new();
    private readonly MemoryPictures _memoryPictures;

    /// <summary>The bindings in force: key caps follow the player's keys and the device used last.</summary>
    public Input.BindingTable? Prompts { get; set; }

    public UiRenderer(FontSet fonts, MiniMapRenderer maps, Log log)
    {
        _fonts = fonts;
        _maps = maps;
        _log = log;
        _memoryPictures = new MemoryPictures(log);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Renders the map views' textures; call before the world is drawn (see <see cref="MiniMapRenderer.Prepare"/>).</summary>
    public void Prepare(UiSystem ui)
    {
        // Must come before the loop: it advances the frame number that each map texture is stamped
        // with, and EndFrame frees textures by the age of that stamp.
        _maps.BeginFrame();
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Screen.Width <= 0 || r.Screen.Height <= 0) continue;
            var map = r.GameObject.GetComponent<UiMapView>();
            if (map != null && map.Enabled) _maps.Prepare(map, r.Screen);
        }
    }

    public void Draw(UiSystem ui)
    {
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A screen shrunk to fit the window draws its text and corners at its own scale.
            float scale = r.Scale;
            var go = r.GameObject;
            var rect = r.Screen;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            var image = go.GetComponent<UiImage>();
            var map = go.GetComponent<UiMapView>();
            // An enabled map takes the place of the image, which then only lends its corner radius
            // (12 if there is no image). The map turns into a circle once twice the radius reaches
            // 95% of the shorter side: at scale 1 a 200 by 200 map needs a radius of 95.
            if (map != null && map.Enabled)
            {
                float radius = (image?.CornerRadius ?? 12f) * scale;
                bool circle = radius * 2f >= Math.Min(rect.Width, rect.Height) * 0.95f;
                _maps.Draw(map, rect, scale, radius, circle, ui.ScreenHeight);
            }
            else if (image != null && image.Enabled) DrawImage(image, rect, scale);
            var picture = go.GetComponent<UiRawImage>();
            if (picture != null && picture.Enabled) DrawPicture(picture, rect);
            var button = go.GetComponent<UiButton>();
            if (button != null && button.Enabled && button.Visible) DrawButtonState(button, image, rect, scale);
            var text = go.GetComponent<UiText>();
            // The size test uses the unscaled reference size, so a text does not switch between
            // bold and regular when the window is resized.
            if (text != null && text.Enabled) DrawText(text, rect, scale, bold: text.FontSize >= 28f || IsCaption(go));
            // A second pass over the button, after the text, so that the cap lies on top of the
            // caption instead of under it.
            if (button != null && button.Enabled && button.Visible)
            {
                var hint = Prompts?.Prompt(button);
                if (!string.IsNullOrEmpty(hint)) DrawKeyCap(hint, rect, scale, button.KeyCapOutside, CaptionWidth(go, scale));
            }
        }
        _maps.EndFrame();
        _memoryPictures.EndFrame();
    }

    /// <summary>A label that fills a button reads as its caption and is set in bold.</summary>
    private static bool IsCaption(GameObject go) => go.Transform.Parent?.GameObject.GetComponent<UiButton>() != null;

    /// <summary>
    /// Converts a radius in pixels to the 0 to 1 roundness Raylib expects, where 1 means half the
    /// shorter side. A radius of 10 on a 100 by 40 rectangle gives 20 / 40 = 0.5. The lower bound
    /// of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(float radius, ScreenRect r) =>
        Math.Clamp(2f * radius / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);

    private static Rectangle Rec(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void FillRounded(ScreenRect r, float radius, Color color)
    {
        if (radius <= 0.5f) Raylib.DrawRectangleRec(Rec(r), color);
        else Raylib.DrawRectangleRounded(Rec(r), Roundness(radius, r), CornerSegments, color);
    }

    private void DrawImage(UiImage image, ScreenRect rect, float scale)
    {
        var color = ToColor(image.Color);
        float radius = image.CornerRadius * scale;
        string? icon = image.Icon;
        bool hasIcon = icon != null && IconPainter.IsKnown(icon);
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        // With an icon and square corners the icon alone is the picture; with rounded corners it sits on a badge.
        bool badge = !hasIcon || radius > 0.5f;
        // An empty fill skips only the badge; the outline and the icon below do not depend on the
        // fill amount.
        if (badge && color.A > 0 && fill > 0f) DrawFilled(rect, radius, color, image.FillMethod, fill);
        if (image.Outline > 0f && image.OutlineColor.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(Rec(rect), Roundness(radius, rect), CornerSegments, Math.Max(1f, image.Outline * scale),
                ToColor(image.OutlineColor));
        if (hasIcon)
        {
            var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            float size = Math.Min(rect.Width, rect.Height);
            if (badge)
            {
                // The icon must stand out from its badge: a light badge gets a darkened form of
                // its own colour, any other gets white. White keeps an alpha of at least 200, so
                // the icon stays readable on a faint badge.
                var ink = IconPainter.Luminance(color) > 0.6f ? IconPainter.Darken(color, 0.5f)
                    : new Color(255, 255, 255, (int)Math.Max(color.A, (byte)200));
                IconPainter.Draw(icon!, c, size * 0.66f, ink, RollDegrees(image.Transform));
            }
            else IconPainter.Draw(icon!, c, size, color, RollDegrees(image.Transform));
        }
    }

    /// <summary>Turn about the screen axis, from the object's rotation (so an arrow can be pointed).</summary>
    private static float RollDegrees(Pennaroc.Engine.Transform t)
    {
        var q = t.Rotation;
        // A rotation without a Z part counts as no roll, which also spares unturned elements the
        // trigonometry below.
        if (q.Z == 0f) return 0f;
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Measures where the object's X axis ends up and negates the angle. A quarter turn about Z
        // takes X to (0, 1), which gives -90 degrees.
        return MathF.Atan2(right.Y, right.X) * -180f / MathF.PI;
    }

    private static void DrawFilled(ScreenRect rect, float radius, Color color, FillMethod method, float fill)
    {
        // An almost complete fill is drawn as the whole shape, with no clipping. This also gives a
        // full radial fill its real rounded corners instead of a sector.
        if (fill >= 0.999f || method == FillMethod.None)
        {
            FillRounded(rect, radius, color);
            return;
        }
        // Horizontal and vertical fills draw the full shape and clip it, so the corners keep their
        // form at any amount: a 200 pixel bar at 0.25 shows its first 50 pixels. The clip starts
        // on a rounded-down pixel, hence the extra 1 across the bar: from 10.7 with height 20 the
        // shape ends at 30.7, but the clip would stop at 30.
        switch (method)
        {
            case FillMethod.Horizontal:
                Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * fill),
                    (int)MathF.Ceiling(rect.Height) + 1);
                FillRounded(rect, radius, color);
                Raylib.EndScissorMode();
                break;
            case FillMethod.Vertical:
                {
                    // Bars fill from the bottom up.
                    float h = rect.Height * fill;
                    Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y + rect.Height - h),
                        (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(h));
                    FillRounded(rect, radius, color);
                    Raylib.EndScissorMode();
                    break;
                }
            case FillMethod.Radial:
                {
                    // Clockwise from twelve o'clock.
                    var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                    // A near-square shape with full rounding is itself a circle, so the sector
                    // needs no clip. Otherwise the radius is half the diagonal, to reach the
                    // corners, and the scissor cuts the sector to the rectangle: 60 by 80 gives a
                    // radius of 50.
                    bool round = Roundness(radius, rect) >= 0.95f && MathF.Abs(rect.Width - rect.Height) < 1.5f;
                    float r = round ? Math.Min(rect.Width, rect.Height) * 0.5f
                        : MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) * 0.5f;
                    if (!round)
                        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
                    // Segments follow the sweep, with at least 4: a fill of 0.25 runs from -90 to
                    // 0 degrees in 12 segments.
                    Raylib.DrawCircleSector(c, r, -90f, -90f + 360f * fill, Math.Max(4, (int)(48 * fill)), color);
                    if (!round) Raylib.EndScissorMode();
                    break;
                }
        }
    }

    private void DrawPicture(UiRawImage picture, ScreenRect rect)
    {
        var tint = ToColor(picture.Tint);
        if (tint.A == 0) return;
        // An in-memory texture wins over a file path; with neither, the element is a plain panel
        // in the tint colour.
        if (picture.Texture != null)
        {
            _memoryPictures.Draw(picture.Texture, Rec(rect), tint);
            return;
        }
        if (string.IsNullOrEmpty(picture.ImagePath))
        {
            Raylib.DrawRectangleRec(Rec(rect), tint);
            return;
        }
        var handle = picture.HostHandle as PictureHandle;
        if (handle == null)
        {
            handle = new PictureHandle();
            picture.HostHandle = handle;
            _pictures.Add(handle);
        }
        // Raising ImageVersion reloads a file whose path is unchanged. A new handle has a null
        // path, so its first draw always loads. The old texture is unloaded before the field is
        // overwritten, since nothing else refers to it. Path and version are stored even if
        // loading fails, so a missing picture is logged once and not tried again every frame.
        if (handle.Version != picture.ImageVersion || handle.Path != picture.ImagePath)
        {
            if (handle.Loaded) Raylib.UnloadTexture(handle.Texture);
            handle.Loaded = false;
            handle.Path = picture.ImagePath;
            handle.Version = picture.ImageVersion;
            var path = ResolvePicture(picture.ImagePath);
            if (path != null)
            {
                handle.Texture = Raylib.LoadTexture(path);
                handle.Loaded = Raylib.IsTextureValid(handle.Texture);
                if (handle.Loaded) Raylib.SetTextureFilter(handle.Texture, TextureFilter.Bilinear);
            }
            if (!handle.Loaded) _log.Error($"cannot load the picture {picture.ImagePath}; showing a plain panel");
        }
        if (!handle.Loaded)
        {
            Raylib.DrawRectangleRec(Rec(rect), tint);
            return;
        }
        var t = handle.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), Rec(rect), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Relative paths are looked up beside the program first and then in the working directory.
    /// Returns null if no file exists, which the caller treats as a failed load.
    /// </summary>
    private static string? ResolvePicture(string path)
    {
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        var beside = Path.Combine(AppContext.BaseDirectory, path);
        if (File.Exists(beside)) return beside;
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    private static void DrawButtonState(UiButton button, UiImage? image, ScreenRect rect, float scale)
    {
        float radius = (image?.CornerRadius ?? 0f) * scale;
        // The dark veil of a disabled button takes precedence over hovering. The hover light drops
        // from 42 to 20 while the left mouse button is held, which shows the press.
        if (!button.Interactable) FillRounded(rect, radius, new Color(10, 10, 14, 110));
        else if (button.Hovered) FillRounded(rect, radius, new Color(255, 255, 255, Raylib.IsMouseButtonDown(MouseButton.Left) ? 20 : 42));
    }

    /// <summary>How wide the button's caption is drawn (its first text child, in bold as captions are).</summary>
    private float CaptionWidth(GameObject button, float scale)
    {
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Uses the same size floor of 6 as DrawText, so both measure alike. The text is
            // measured as one line at its full size, before any shrinking to fit.
            if (t.GetChild(i).GameObject.GetComponent<UiText>() is not { Enabled: true } text || string.IsNullOrEmpty(text.Text)) continue;
            float size = Math.Max(6f, text.FontSize * scale);
            return _fonts.Get(bold: true, size).Width(text.Text, size);
        }
        return 0f;
    }

    /// <summary>
    /// The cap sits inside the button's top right corner only where it has room there beside the centred caption;
    /// otherwise it straddles the corner, so it never covers the caption's last letters.
    /// </summary>
    internal static bool CapFitsInside(ScreenRect rect, float capW, float capH, float inset, float captionWidth) =>
        rect.Height >= capH * 2.4f && rect.Width >= capW * 2.5f && (rect.Width - captionWidth) * 0.5f >= capW + 2f * inset;

    /// <summary>
    /// Worked example at scale 1: a hint 8 wide gives a cap of 18 by 18. On a 120 by 48 button a 60
    /// wide caption leaves 30 on each side, enough for the 28 that cap and insets need, so the cap
    /// goes inside. A 70 wide caption leaves 25 and pushes it onto the corner.
    /// </summary>
    private void DrawKeyCap(string hint, ScreenRect rect, float scale, bool outside, float captionWidth)
    {
        float size = Math.Max(10f, 13f * scale);
        var face = _fonts.Get(bold: true, size);
        float textW = face.Width(hint, size);
        float padX = 5f * scale, padY = 2.5f * scale;
        // The width never falls below the height, so a narrow single letter still gets a square
        // cap.
        float capW = Math.Max(textW + 2 * padX, size + 2 * padY), capH = size + 2 * padY;
        float inset = 5f * scale;
        bool roomy = !outside && CapFitsInside(rect, capW, capH, inset, captionWidth);
        // When straddling, 40% of the cap's width lies beyond the right edge and 40% of its height
        // above the top.
        float x = roomy ? rect.X + rect.Width - capW - inset : rect.X + rect.Width - capW * 0.6f;
        float y = roomy ? rect.Y + inset : rect.Y - capH * 0.4f;
        var cap = new Rectangle(x, y, capW, capH);
        Raylib.DrawRectangleRounded(cap, 0.35f, 6, new Color(16, 18, 24, 215));
        Raylib.DrawRectangleRoundedLinesEx(cap, 0.35f, 6, Math.Max(1f, scale), new Color(255, 255, 255, 150));
        face.Draw(hint, 0, hint.Length, x + (capW - textW) * 0.5f, y + padY - size * 0.02f, size, new Color(240, 240, 240, 255));
    }

    private void DrawText(UiText text, ScreenRect rect, float scale, bool bold)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s) || text.Color.A == 0) return;
        float size = Math.Max(6f, text.FontSize * scale);
        var face = _fonts.Get(bold, size);
        // Shrinking stops at 60% of the wanted size, but not below 6. From 20 the steps of 0.92
        // end near 12.1, as the next would pass under 12; text that still does not fit is drawn at
        // that size.
        if (text.ShrinkToFit)
        {
            // A long name in a small tile: the text gets smaller rather than running out of its box.
            size = TextLayout.FitSize(s, rect.Width, rect.Height, face, face.BaseSize, size, Math.Max(6f, size * 0.6f), _lines);
            // The face is fetched again for the reduced size. The lines are then laid out anew
            // below, because they must be measured with the face that draws them.
            face = _fonts.Get(bold, size);
        }
        float k = size / face.BaseSize;
        TextLayout.Layout(s, text.Wrap || text.ShrinkToFit, rect.Width, face, k, _lines);
        float lineHeight = size * TextLayout.LineSpacing;
        // The last line counts only its font size, without spacing: three lines at 20 take 2 ×
        // 23.6 + 20 = 67.2. A block taller than the box overflows equally at top and bottom.
        float blockHeight = lineHeight * (_lines.Count - 1) + size;
        float y = rect.Y + (rect.Height - blockHeight) * 0.5f;
        var color = ToColor(text.Color);
        var shadow = new Color(0, 0, 0, (int)(color.A * 0.55f));
        float shadowOffset = Math.Max(1f, 2f * scale);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            x = MathF.Round(x);
            // Rounds each line from the exact position, so rounding errors do not add up over many
            // lines.
            float ly = MathF.Round(y + i * lineHeight);
            if (text.Shadow) face.Draw(s, line.Start, line.Length, x + shadowOffset, ly + shadowOffset, size, shadow);
            face.Draw(s, line.Start, line.Length, x, ly, size, color);
        }
    }

    /// <summary>
    /// Frees what this class created: the file textures and the in-memory picture cache. The fonts
    /// and the map renderer were passed in and are left to their owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _pictures) if (p.Loaded) Raylib.UnloadTexture(p.Texture);
        _pictures.Clear();
        _memoryPictures.Dispose();
    }
}
