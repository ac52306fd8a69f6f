/*
 * Checks the ad test scene from two sides: which scene a boot with given switches opens and
 * whether its ad loads fail, and what the numbered buttons do to the live ad manager. The button
 * tests build a harness with a reachable network through Console() and send keys through Press(),
 * which also steps a frame so the scene can react. Results are read back from the log, the
 * manager's slots, the ads layer and the store. Later presses in a test rely on the state earlier
 * ones left behind.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Services;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Ads;

[Collection("game")]
public class AdTestConsoleTests
{
    private static GameHarness Console() =>
        new(GameScenes.AdTestScene, device: new FixedDeviceInfo { NetworkReachable = true });

    private static void Press(GameHarness game, int button)
    {
        // Buttons count from 1, so button 5 becomes Console1 + 4; this holds only while the
        // console actions stay consecutive in GameAction.
        game.Engine.Input.Press((int)GameAction.Console1 + button - 1);
        game.Frames(1);
    }

    [Theory]
    [InlineData(new string[0], "Splash", false)]
    [InlineData(new[] { GameApp.AdTestFlag }, "AdTest", false)]
    [InlineData(new[] { GameApp.AdFailFlag }, "Splash", true)]
    public void The_ad_switches_pick_the_first_scene_and_whether_loads_fail(string[] flags, string scene, bool fail)
    {
        var folder = Directory.CreateTempSubdirectory("pennaroc-adtest-").FullName;
        try
        {
            using var store = SettingsStore.InMemory();
            using var log = new Log(echoToConsole: false);
            var services = new EngineServices
            {
                Settings = store,
                Log = log,
                Input = GameInput.Catalog,
                DataFolder = folder,
                Flags = new HashSet<string>(flags),
            };
            var engine = GameApp.Boot(services);
            Assert.Equal(scene, engine.Scenes.ActiveSceneName);
            Assert.Equal(fail, engine.Registry.GetRequired<MobileAdsOptions>().FailLoads);
            GameApp.Shutdown(engine);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Each_button_drives_its_operation_on_the_live_manager()
    {
        using var game = Console();
        game.Seconds(2);
        var m = AdmobManager.instance!;
        // Taken after start-up, so the manager's own opening requests stay out of the lines
        // compared below.
        int mark = game.Log.Count;

        Press(game, 5); // hide before any banner: only the log line
        Assert.Equal(["Banner Hidden"], game.Log.Since(mark).ConvertAll(l => l.Text));
        // Slot 0 is still empty here, and button 4 must leave it so rather than load a banner of
        // its own.
        Press(game, 4);
        Assert.Null(m.BannerIn(0));

        Press(game, 3);
        var first = m.BannerIn(0)!;
        Press(game, 3); // a second load replaces the banner in the same slot
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, AdmobManager.bannerNo);
        // Gives the replacement banner time to load, since the strip is visible only once there is
        // something to show.
        game.Seconds(2);
        var strip = game.Engine.Registry.GetRequired<AdsBuilder.AdsLayer>().Banners;
        Assert.True(strip.Visible);
        Press(game, 5);
        game.Frames(1);
        Assert.False(strip.Visible);
        Press(game, 6);
        Assert.True(m.BannerIn(0)!.IsDestroyed);

        Press(game, 1);
        Assert.Contains("<color=red>Request: </color> 0", game.Log.Since(mark).ConvertAll(l => l.Text));
        game.Seconds(2);
        Press(game, 2); // shows nothing, ever, and says why
        Assert.False(game.Engine.Registry.GetRequired<AdsBuilder.AdsLayer>().Screen.Showing);
        Assert.Contains(game.Log.Since(mark), l => l.Text.Contains("never shows interstitials", StringComparison.Ordinal));
        // The refused show must not use the advert up: it stays loaded in slot 0.
        Assert.True(m.InterstitialIn(0)!.IsLoaded());

        Press(game, 9);
        Assert.True(game.Engine.Registry.GetRequired<MobileAds>().Options.FailLoads);
        game.Engine.Input.Press((int)GameAction.Back);
        game.Frames(2);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
        // The same object must outlive the change to the menu, or loaded adverts would be lost
        // with the scene.
        Assert.Same(m, AdmobManager.instance);
    }

    [Fact]
    public void A_video_from_the_console_with_every_flag_at_0_plays_and_pays_nothing()
    {
        using var game = Console();
        game.Seconds(2);
        Press(game, 8);
        var screen = game.Engine.Registry.GetRequired<AdsBuilder.AdsLayer>().Screen;
        Assert.True(screen.Showing);
        // Just past the 5 s countdown, so Accept is taken as a skip and closes the screen.
        game.Seconds(5.2);
        game.Engine.Input.Press((int)GameAction.Accept);
        game.Frames(2);
        Assert.False(screen.Showing);
        // 100 is the untouched starting balance; a paid coin reward would have made it 300.
        Assert.Equal((100, 0, 0),
            (game.Store.Get(SavedKeys.GameScore), game.Store.Get(SavedKeys.TotalWatchedVideos), game.Store.Get(SavedKeys.ads_for_fuel)));
        Assert.Contains("Reward", game.Log.Since(0).ConvertAll(l => l.Text));
        Assert.Contains("Rewarded videos (current 0): 0 loading", game.Engine.Find("Status")!.GetComponent<UiText>()!.Text);
    }
}
