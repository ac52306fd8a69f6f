using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>
/// One button of the HUD or a panel, as a line of a table: its object name (scripts click it), caption, what it
/// does, its key (the cap shows that key as bound) and where it sits.
/// </summary>
public readonly record struct HudButton(string Name, string Caption, Action Click, GameAction? Key, Rgba Color)
{
    public Vector2 Anchor { get; init; } = new(1, 1);
    public Vector2 Offset { get; init; }
    public Vector2 Size { get; init; } = new(110, 56);
    public float FontSize { get; init; } = 22f;

    public UiButton Build(Transform parent) =>
        Button(parent, Name, Caption, Anchor, Offset, Size, Click, Key, Color, Anchor, FontSize);

    /// <summary>A column of equal buttons from the top of a panel: the pause panel's.</summary>
    public static UiButton[] Column(Transform parent, float top, float step, Vector2 size, params HudButton[] buttons)
    {
        var built = new UiButton[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
            built[i] = (buttons[i] with { Anchor = new(0.5f, 0), Offset = new(0, top + i * step), Size = size }).Build(parent);
        return built;
    }
}

/// <summary>The HUD's colours.</summary>
internal static class HudLook
{
    public static readonly Rgba Blue = new(40, 110, 190);
    public static readonly Rgba Grey = new(90, 90, 100);
    public static readonly Rgba Violet = new(90, 60, 160);
    public static readonly Rgba Yellow = new(255, 230, 60);
    public static readonly Rgba Gold = new(250, 200, 40);
}
