using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

public class BackKeyOnTheBoardTests
{
    [Fact]
    public void Back_on_the_board_closes_it_to_the_pause_panel_and_never_opens_the_quit_question_beneath()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        gm.Pause_Resume();
        game.Frames(1);
        game.Engine.Input.Press(GameAction.Board); // the pause panel's "Mission board"
        game.Frames(1);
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
        Assert.True(gm.PausePanel!.ActiveSelf); // opened from the pause panel, it goes back there
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // Confirm here must not end the run: there is no question to confirm; it presses the highlighted Resume.
        game.Engine.Input.Press(GameAction.Confirm);
        game.Frames(1);
        Assert.False(game.Engine.QuitRequested);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(GameAction.Decline)] // Backspace, the board's Back button
    [InlineData(GameAction.Back)]    // Esc
    public void One_back_press_on_a_board_opened_while_driving_goes_back_to_driving(GameAction back)
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        game.Engine.Input.Press(GameAction.Board);
        game.Frames(1);
        Assert.True(gm.missions_panel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        game.Engine.Input.Press(back);
        game.Frames(1);
        Assert.False(gm.missions_panel.ActiveSelf);
        Assert.False(gm.PausePanel!.ActiveSelf);
        Assert.False(gm.Quit_panel!.ActiveSelf);
        Assert.True(gm.GamePlay!.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        Assert.Single(game.Engine.Ui.Screens.Screens); // nothing left over the driving screen

        // Opened from the pause panel afterwards, it goes back to the pause panel again.
        gm.Pause_Resume();
        game.Frames(1);
        game.Engine.Input.Press(GameAction.Board);
        game.Frames(1);
        game.Engine.Input.Press(back);
        game.Frames(1);
        Assert.True(gm.PausePanel.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }
}
