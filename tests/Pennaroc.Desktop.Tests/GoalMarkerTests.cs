using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class GoalMarkerTests
{
    private const float Size = 34f;

    [Fact]
    public void the_marker_moves_from_under_a_shown_panel_below_it_or_above_it_at_the_bottom_and_stays_on_screen()
    {
        // The countdown box at the top middle, the hint banner below it.
        ScreenRect countdown = new(565, 14, 150, 54), hint = new(320, 124, 640, 50);
        var under = GoalMarkers.OutFromUnder([countdown, hint], new Vector2(640, 40), Size, 1280, 720);
        Assert.True(under.Y - Size * 0.95f >= hint.Y + hint.Height, $"still under the panels at {under}");
        Assert.Equal(640f, under.X);

        // Clear of every panel: left where it is.
        Assert.Equal(new Vector2(200, 400), GoalMarkers.OutFromUnder([countdown, hint], new Vector2(200, 400), Size, 1280, 720));

        // A panel along the bottom: no room below it, so above it.
        ScreenRect distance = new(500, 640, 280, 70);
        var bottom = GoalMarkers.OutFromUnder([distance], new Vector2(600, 660), Size, 1280, 720);
        Assert.True(bottom.Y + Size * 1.35f <= distance.Y, $"still on the distance box at {bottom}");
    }
}
