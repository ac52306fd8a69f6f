namespace Pennaroc.Engine;

/// <summary>A picture from a file or a texture, drawn with a tint (banners, star pictures).</summary>
public sealed class UiRawImage : Component
{
    public Rgba Tint { get; set; } = Rgba.White;
    /// <summary>An image file on disk, or null for a plain tinted rectangle.</summary>
    public string? ImagePath { get; set; }
    /// <summary>A picture held in memory (a downloaded banner); drawn in place of <see cref="ImagePath"/> when set.</summary>
    public Texture? Texture { get; set; }
    public object? HostHandle { get; set; }
    public int ImageVersion { get; set; }
}
