/*
 * Holds the colours that several of the menu's screen builders import with a static using.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>The menu's own colours, shared by its screens.</summary>
internal static class MenuLook
{
    public static readonly Rgba Gold = new(250, 200, 40);
    public static readonly Rgba Blue = new(40, 110, 190);
    public static readonly Rgba Slate = new(60, 70, 100);
    public static readonly Rgba Grey = new(70, 80, 100);
    public static readonly Rgba Violet = new(90, 60, 160);
    /// <summary>
    /// The fourth number is the opacity, so cards let a little background through.
    /// </summary>
    public static readonly Rgba Card = new(18, 24, 38, 215);
}
