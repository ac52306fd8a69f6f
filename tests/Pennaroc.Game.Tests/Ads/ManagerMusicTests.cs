/*
 * Checks that the menu's music plays on the ad manager's own object and so carries on into the
 * town, where its volume drops to the in-play level.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Ads;

[Collection("game")]
public class ManagerMusicTests
{
    [Fact]
    public void The_menu_starts_the_music_on_the_managers_object_and_the_town_turns_it_down()
    {
        using var game = new GameHarness(GameScenes.MainMenuScene);
        game.Frames(2);
        var music = AdmobManager.instance!.GetComponent<AudioSource>()!;
        Assert.Equal(Pennaroc.Game.Core.SoundSynth.Names.Music, music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.Equal(Pennaroc.Game.Core.SoundChannels.Music, music.Channel);
        game.Engine.Scenes.LoadScene(GameScenes.GamePlayScene);
        game.Frames(3);
        // The same AudioSource means the track was neither restarted on a new object nor doubled
        // by the town's scene.
        Assert.Same(music, AdmobManager.instance!.GetComponent<AudioSource>());
        Assert.True(music.IsPlaying);
        Assert.Equal(Pennaroc.Game.Gameplay.SoundMix.MusicInPlay, music.Volume);
    }
}
