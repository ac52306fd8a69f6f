using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// Where a UI element sits, in pixels of the 1280×720 reference screen, relative to its parent's rectangle:
/// the anchor is a point of the parent (0..1), the pivot a point of this element, the offset moves the pivot off the anchor.
/// With <see cref="Stretch"/> the element fills its parent less <see cref="Margin"/>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }
    public float Margin { get; set; }
    /// <summary>Blocks clicks to whatever is drawn under it (panels and buttons do by default).</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>
    /// Shrinks with everything in it (keeping its place) when the window at the interface scale is too small for
    /// it, so a whole screen never runs off the window.
    /// </summary>
    public bool FitsWindow { get; set; }
    public ScreenRect Screen { get; internal set; }
    /// <summary>Window pixels per reference pixel at the last layout (the interface's, or less where it fits the window).</summary>
    public float Scale { get; internal set; } = 1f;
    internal int LayoutFrame = -1;
}
