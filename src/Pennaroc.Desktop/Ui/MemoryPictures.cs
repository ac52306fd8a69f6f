using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>
/// GPU copies of the pictures the game holds in memory (downloaded banners): decoded the first time one is drawn,
/// and released once it has gone a few seconds without being drawn, so banners of scenes left behind free their
/// video memory.
/// </summary>
internal sealed class MemoryPictures : IDisposable
{
    private const int FramesUnusedBeforeRelease = 600;

    private sealed class Handle
    {
        public Texture Source = null!;
        public Texture2D Gpu;
        public bool Loaded;
        public long LastDrawn;
    }

    private readonly List<Handle> _handles = new();
    private readonly Log _log;
    private long _frame;

    public MemoryPictures(Log log) => _log = log;

    public void Draw(Texture texture, Rectangle target, Color tint)
    {
        var handle = texture.HostHandle as Handle;
        if (handle == null)
        {
            handle = new Handle { Source = texture };
            texture.HostHandle = handle;
            _handles.Add(handle);
            Upload(handle);
        }
        handle.LastDrawn = _frame;
        if (!handle.Loaded)
        {
            // A blank texture (or one the decoder refused) draws as a light panel, like an empty picture frame.
            if (texture.Encoded == null) Raylib.DrawRectangleRec(target, new Color(230, 230, 230, (int)tint.A));
            return;
        }
        var t = handle.Gpu;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), target, System.Numerics.Vector2.Zero, 0f, tint);
    }

    private void Upload(Handle handle)
    {
        var source = handle.Source;
        if (source.Encoded == null) return;
        string type = source.Format == ImageFormat.Jpeg ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(type, source.Encoded);
        if (image.Width <= 0 || image.Height <= 0)
        {
            _log.Info($"a {source.Width}x{source.Height} picture could not be decoded; it is not drawn");
            return;
        }
        handle.Gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        handle.Loaded = Raylib.IsTextureValid(handle.Gpu);
        if (handle.Loaded) Raylib.SetTextureFilter(handle.Gpu, TextureFilter.Bilinear);
    }

    public void EndFrame()
    {
        _frame++;
        for (int i = _handles.Count - 1; i >= 0; i--)
        {
            var h = _handles[i];
            if (_frame - h.LastDrawn < FramesUnusedBeforeRelease) continue;
            Release(h);
            _handles.RemoveAt(i);
        }
    }

    private static void Release(Handle h)
    {
        if (h.Loaded) Raylib.UnloadTexture(h.Gpu);
        h.Loaded = false;
        // The next draw of this picture uploads it again.
        h.Source.HostHandle = null;
    }

    public void Dispose()
    {
        foreach (var h in _handles) Release(h);
        _handles.Clear();
    }
}
