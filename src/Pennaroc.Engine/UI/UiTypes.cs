/*
 * Value types shared by UI components, layout and hit testing.
 */
using System.Numerics;

namespace Pennaroc.Engine;

public enum TextAlign { Left, Center, Right }
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// All four edges count as inside, so touching rectangles both contain a point on their shared
    /// edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
