using Pennaroc.Desktop.Ui;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class KeyCapTests
{
    // Reference scale: a cap 18 px high, inset 5 px; widths as the HUD's bold 22 px captions measure.
    [Theory]
    [InlineData(240, 56, 100, 44, true)] // "Continue" with "Enter": room to spare beside it
    [InlineData(360, 52, 60, 24, true)] // a menu row: short caption, wide button
    [InlineData(150, 56, 86, 30, false)] // "Not now" with "Esc": the cap would cover its last letter
    [InlineData(210, 56, 70, 70, false)] // "Decline" with "Backspace"
    [InlineData(110, 52, 62, 18, false)] // "Pause" with "P"
    [InlineData(240, 40, 60, 44, false)] // too low for a cap inside at all
    public void a_key_cap_sits_inside_only_beside_the_caption_never_over_it(float w, float h, float caption, float capW, bool inside) =>
        Assert.Equal(inside, UiRenderer.CapFitsInside(new ScreenRect(100, 100, w, h), capW, 18, 5, caption));
}
