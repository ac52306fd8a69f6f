using System.Numerics;
using Raylib_cs;

namespace Pennaroc.PromoArt;

/// <summary>
/// Renders the banner pictures of the shipped cross-promotion feed: the publisher's other games set in Pennaroc,
/// each a 640x160 picture of a gradient, the vehicle in simple shapes, its title and a line about it. Needs a
/// display (xvfb-run works): <c>xvfb-run -a dotnet run --project tools/Pennaroc.PromoArt -- src/Pennaroc.Game/assets/promo</c>.
/// </summary>
public static class Program
{
    private const int Width = 640, Height = 160;

    private sealed record Art(string File, string Title, string Line, Color Top, Color Bottom, Action<Vector2, float> Draw);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PromoArt OUTPUT_FOLDER");
            return 2;
        }
        var output = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(output);
        var fonts = FindFonts();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "promo art");
        var bold = Raylib.LoadFontEx(fonts.bold, 96, null, 0);
        var regular = Raylib.LoadFontEx(fonts.regular, 48, null, 0);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
        var target = Raylib.LoadRenderTexture(Width, Height);
        foreach (var art in Catalogue())
        {
            Raylib.BeginTextureMode(target);
            Paint(art, bold, regular);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var path = Path.Combine(output, art.File);
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Console.WriteLine($"{path} ({new FileInfo(path).Length} bytes)");
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static (string bold, string regular) FindFonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Pennaroc.Desktop", "assets", "fonts");
            if (Directory.Exists(fonts)) return (Path.Combine(fonts, "DejaVuSans-Bold.ttf"), Path.Combine(fonts, "DejaVuSans.ttf"));
        }
        throw new DirectoryNotFoundException("run from inside the repository: the game's fonts are not found");
    }

    private static void Paint(Art art, Font bold, Font regular)
    {
        Raylib.ClearBackground(art.Bottom);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, art.Top, art.Bottom);
        // A soft light behind the vehicle and a darker band under the text.
        Raylib.DrawCircleGradient(100, 88, 110, new Color(255, 255, 255, 70), new Color(255, 255, 255, 0));
        Raylib.DrawRectangle(0, Height - 6, Width, 6, new Color(0, 0, 0, 60));
        art.Draw(new Vector2(100, 96), 1f);
        const float textWidth = Width - 208 - 14;
        float titleSize = Fit(bold, art.Title, 40, textWidth);
        var title = new Vector2(208, 50 - titleSize * 0.6f);
        Raylib.DrawTextEx(bold, art.Title, title + new Vector2(2, 2), titleSize, 0, new Color(0, 0, 0, 110));
        Raylib.DrawTextEx(bold, art.Title, title, titleSize, 0, Color.White);
        Raylib.DrawTextEx(regular, art.Line, new Vector2(210, 80), Fit(regular, art.Line, 20, textWidth), 0, new Color(255, 255, 255, 225));
        // The store pill.
        var pill = new Rectangle(Width - 168, Height - 50, 150, 34);
        Raylib.DrawRectangleRounded(pill, 0.5f, 8, new Color(255, 255, 255, 235));
        var caption = "Free to play";
        var size = Raylib.MeasureTextEx(bold, caption, 19, 0);
        Raylib.DrawTextEx(bold, caption, new Vector2(pill.X + (pill.Width - size.X) / 2, pill.Y + (pill.Height - size.Y) / 2), 19, 0,
            art.Bottom);
        Raylib.DrawTextEx(regular, "LUMVARO", new Vector2(212, Height - 40), 18, 3, new Color(255, 255, 255, 170));
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the width.</summary>
    private static float Fit(Font font, string text, float size, float width)
    {
        float w = Raylib.MeasureTextEx(font, text, size, 0).X;
        return w <= width ? size : size * width / w;
    }

    private static Color C(uint rgb, int a = 255) => new((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255, a);

    private static void Wheel(Vector2 c, float r)
    {
        Raylib.DrawCircleV(c, r, C(0x1c1c20));
        Raylib.DrawCircleV(c, r * 0.45f, C(0xb8bcc4));
    }

    private static IEnumerable<Art> Catalogue() =>
    [
        new("citybus.png", "Pennaroc City Bus", "Every stop on time, from the station to the bridge.", C(0x2f8ad8), C(0x174a8c), (c, _) =>
        {
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 78, c.Y - 44, 156, 62), 0.25f, 6, C(0xf2c230));
            Raylib.DrawRectangle((int)c.X - 78, (int)c.Y + 2, 156, 8, C(0x2f8ad8));
            for (int i = 0; i < 5; i++)
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 70 + i * 28, c.Y - 36, 22, 22), 0.2f, 4, C(0x24364c));
            Wheel(c + new Vector2(-48, 22), 13);
            Wheel(c + new Vector2(48, 22), 13);
        }),
        new("penferry.png", "River Pen Ferry", "Carry the town across the river, rain or shine.", C(0x3bb3c4), C(0x12606e), (c, _) =>
        {
            Raylib.DrawTriangle(c + new Vector2(-86, -4), c + new Vector2(-64, 26), c + new Vector2(86, -4), C(0xe8e8ea));
            Raylib.DrawTriangle(c + new Vector2(-64, 26), c + new Vector2(64, 26), c + new Vector2(86, -4), C(0xe8e8ea));
            Raylib.DrawRectangle((int)c.X - 86, (int)c.Y - 4, 172, 8, C(0xd0342c));
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 44, c.Y - 40, 88, 36), 0.2f, 4, Color.White);
            for (int i = 0; i < 3; i++) Raylib.DrawRectangle((int)c.X - 36 + i * 26, (int)c.Y - 32, 18, 14, C(0x24364c));
            Raylib.DrawRectangle((int)c.X + 18, (int)c.Y - 62, 12, 24, C(0xd0342c));
            for (int i = -2; i <= 2; i++) Raylib.DrawCircleSector(c + new Vector2(i * 36, 40), 18, 180, 360, 10, C(0xffffff, 120));
        }),
        new("towtruck.png", "Pennaroc Tow Truck", "Clear the crossroads before the rush hour jams.", C(0xf29a2e), C(0x9c4b12), (c, _) =>
        {
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 80, c.Y - 6, 160, 28), 0.2f, 4, C(0x303236));
            Raylib.DrawRectangleRounded(new Rectangle(c.X + 22, c.Y - 44, 58, 44), 0.2f, 4, C(0xffd23a));
            Raylib.DrawRectangle((int)c.X + 36, (int)c.Y - 36, 34, 18, C(0x24364c));
            Raylib.DrawLineEx(c + new Vector2(-20, -6), c + new Vector2(-66, -54), 9, C(0xffd23a));
            Raylib.DrawLineEx(c + new Vector2(-66, -54), c + new Vector2(-66, -14), 3, C(0x1c1c20));
            Raylib.DrawCircleSector(c + new Vector2(-66, -8), 7, 0, 180, 8, C(0x1c1c20));
            Raylib.DrawRectangle((int)c.X + 40, (int)c.Y - 52, 22, 8, C(0xff7a1a));
            Wheel(c + new Vector2(-50, 24), 14);
            Wheel(c + new Vector2(52, 24), 14);
        }),
        new("policepatrol.png", "Pennaroc Police Patrol", "Chase the getaway cars through the old town.", C(0x4a5ad0), C(0x1c2266),
            (c, _) =>
        {
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 84, c.Y - 14, 168, 34), 0.35f, 6, Color.White);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 46, c.Y - 42, 92, 34), 0.35f, 6, Color.White);
            Raylib.DrawRectangle((int)c.X - 84, (int)c.Y, 168, 8, C(0x2a3ab0));
            Raylib.DrawRectangle((int)c.X - 38, (int)c.Y - 36, 34, 20, C(0x24364c));
            Raylib.DrawRectangle((int)c.X + 4, (int)c.Y - 36, 34, 20, C(0x24364c));
            Raylib.DrawRectangleRounded(new Rectangle(c.X - 22, c.Y - 52, 20, 10), 0.4f, 4, C(0xff3030));
            Raylib.DrawRectangleRounded(new Rectangle(c.X + 2, c.Y - 52, 20, 10), 0.4f, 4, C(0x3a8cff));
            Wheel(c + new Vector2(-50, 22), 14);
            Wheel(c + new Vector2(52, 22), 14);
        }),
        new("airambulance.png", "Pennaroc Air Ambulance", "Land on the rooftops, fly the injured to safety.", C(0xe04a4a), C(0x7a1420),
            (c, _) =>
        {
            Raylib.DrawEllipse((int)c.X - 6, (int)c.Y - 6, 56, 30, C(0xf4f4f4));
            Raylib.DrawRectangle((int)c.X + 40, (int)c.Y - 12, 56, 10, C(0xf4f4f4));
            Raylib.DrawRectangle((int)c.X + 88, (int)c.Y - 28, 8, 26, C(0xf4f4f4));
            Raylib.DrawEllipse((int)c.X - 26, (int)c.Y - 12, 22, 14, C(0x24364c));
            Raylib.DrawRectangle((int)c.X - 8, (int)c.Y - 18, 6, 22, C(0xd0342c));
            Raylib.DrawRectangle((int)c.X - 16, (int)c.Y - 10, 22, 6, C(0xd0342c));
            Raylib.DrawRectangle((int)c.X - 10, (int)c.Y - 44, 8, 10, C(0x606468));
            Raylib.DrawLineEx(c + new Vector2(-86, -46), c + new Vector2(76, -46), 5, C(0x303236));
            Raylib.DrawLineEx(c + new Vector2(-36, 30), c + new Vector2(30, 30), 4, C(0x303236));
            Raylib.DrawLineEx(c + new Vector2(-24, 20), c + new Vector2(-24, 30), 3, C(0x303236));
            Raylib.DrawLineEx(c + new Vector2(18, 20), c + new Vector2(18, 30), 3, C(0x303236));
        }),
        new("harbourcrane.png", "Harbour Crane Pennaroc", "Stack the containers before the tide turns.", C(0x6fbf5a), C(0x2c6a24), (c, _) =>
        {
            var steel = C(0xffd23a);
            Raylib.DrawLineEx(c + new Vector2(-40, 40), c + new Vector2(-40, -60), 8, steel);
            Raylib.DrawLineEx(c + new Vector2(-20, 40), c + new Vector2(-20, -60), 8, steel);
            for (int i = 0; i < 4; i++) Raylib.DrawLineEx(c + new Vector2(-40, 36 - i * 24), c + new Vector2(-20, 12 - i * 24), 3, steel);
            Raylib.DrawLineEx(c + new Vector2(-60, -58), c + new Vector2(84, -58), 8, steel);
            Raylib.DrawLineEx(c + new Vector2(60, -58), c + new Vector2(60, -10), 2, C(0x1c1c20));
            Raylib.DrawRectangle((int)c.X + 34, (int)c.Y - 10, 52, 22, C(0xd0342c));
            Raylib.DrawRectangle((int)c.X + 0, (int)c.Y + 18, 52, 22, C(0x2f8ad8));
            Raylib.DrawRectangle((int)c.X + 54, (int)c.Y + 18, 40, 22, C(0xf29a2e));
        }),
    ];
}
