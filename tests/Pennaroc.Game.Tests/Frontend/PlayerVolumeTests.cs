/*
 * Measures how loud a source ends up after the player's switch, the pause mute and the volume
 * sliders have acted on it. The tests walk through pausing, choosing a mission, aborting and the
 * quit question, and ask Engine.Audio.Gain after each step.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>The pause mute and the player's own sound switch are two things: leaving a pause keeps the player's choice.</summary>
public class PlayerVolumeTests
{
    private static float Heard(GameHarness game) => game.Engine.Audio.Gain(game.Gm.source!, 1f);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void Resume_abort_and_choosing_a_mission_leave_the_game_as_loud_as_the_player_chose(int sound, float expected)
    {
        using var game = new GameHarness(seed: s => s.Set(SavedKeys.Sound, sound));
        game.InTown();
        var gm = game.Gm;
        // At full source volume the gain equals the player's choice, 0 or 1, so any other factor
        // would show.
        gm.source!.Volume = 1f;
        Assert.Equal(expected, Heard(game));

        gm.Pause_Resume();
        Assert.Equal(0f, Heard(game));
        gm.Pause_Resume();
        Assert.Equal(expected, Heard(game));

        // Choosing a mission from the paused game has to restore both time and sound, since
        // Pause_Resume is not called again.
        gm.Pause_Resume();
        gm.OpenMissions_Panel();
        gm.Open_Description_panel(0);
        gm.Select_Mission();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(expected, Heard(game));

        gm.Abort();
        game.Frames(1);
        Assert.Equal(expected, Heard(game));

        gm.Quit();
        Assert.Equal(0f, Heard(game));
        gm.Quit();
        Assert.Equal(expected, Heard(game));
    }

    [Fact]
    public void The_master_slider_scales_the_player_volume_and_the_siren_slider_only_the_siren()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var options = GameOptions.Of(game.Engine)!;
        options.Set(OptionTable.MasterVolume, 50);
        options.Set(OptionTable.SirenVolume, 20);
        Assert.Equal(0.5f, game.Engine.Audio.UserVolume, 4);
        var siren = game.Gm.Player.GetComponent<AudioSource>()!;
        Assert.Equal(Pennaroc.Game.Core.SoundChannels.Siren, siren.Channel);
        // Master and siren multiply: 0.5 times 0.2 leaves a tenth of the siren's volume, while the
        // other source below keeps half.
        Assert.Equal(siren.Volume * 0.5f * 0.2f, game.Engine.Audio.Gain(siren, 1f), 4);
        game.Gm.source!.Volume = 1f;
        Assert.Equal(0.5f, game.Engine.Audio.Gain(game.Gm.source, 1f), 4);
    }
}
