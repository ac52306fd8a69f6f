namespace Pennaroc.Engine;

public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 22f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    /// <summary>Wraps within the rectangle's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>Wraps, and draws smaller (down to 60 %) where the text would otherwise not fit the rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}
