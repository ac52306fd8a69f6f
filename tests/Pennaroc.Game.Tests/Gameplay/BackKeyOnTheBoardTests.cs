using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

public class BackKeyOnTheBoardTests
{
    [Fact]
    public void Back_on_the_board_closes_it_to_the_pause_panel_and_never_opens_the_quit_question_beneath()
    {
        using var game = new GameHarness();
        game.InTown();
        game.Engine.Input.Press(GameAction.Board);
        game.Frames(1);
        var gm = game.Gm;
        Assert.True(gm.missions_panel!.ActiveSelf);

        game.Gm.Open_Description_panel(3);
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.False(gm.description_panel!.ActiveSelf);
        Assert.True(gm.missions_panel.ActiveSelf);
        Assert.False(gm.Quit_panel!.ActiveSelf);

        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.False(gm.missions_panel.ActiveSelf);
        Assert.False(gm.Quit_panel.ActiveSelf);
        Assert.True(gm.PausePanel!.ActiveSelf); // where the board's own Back button goes
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // Confirm here must not end the run: there is no question to confirm; it presses the highlighted Resume.
        game.Engine.Input.Press(GameAction.Confirm);
        game.Frames(1);
        Assert.False(game.Engine.QuitRequested);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
