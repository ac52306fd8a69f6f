/*
 * Covers two things that happen as the game starts: the question about personalised ads over the
 * main menu, and the analytics check of its data folder. The consent tests open the menu through
 * Menu, act by method calls or key presses, and read the saved keys. A later launch is played by a
 * second harness seeded with the saved policy flag. The analytics tests run FirebaseAppInit in a
 * tiny scene against a real temporary folder and wait for its check task.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Analytics;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>
/// Shares the "game" collection, whose classes xUnit does not run in parallel with each other; the
/// tests here read the static MainMenu_handler.instance, which a harness running beside them could
/// replace.
/// </summary>
[Collection("game")]
public class ConsentTests
{
    /// <summary>
    /// The caller must dispose the harness, and does so before opening a second one.
    /// </summary>
    private static (GameHarness, AdsPersonlize) Menu(Action<SettingsStore>? seed = null)
    {
        var game = new GameHarness(GameScenes.MainMenuScene, seed);
        game.Frames(1);
        return (game, game.Find("AdsPersonlize").GetComponent<AdsPersonlize>()!);
    }

    /// <summary>
    /// Each letter is one tap, P for personalised and U for not, and the last one decides: PU
    /// stores 1, UP stores 0. No tap at all stores 1.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("P", 0)]
    [InlineData("PU", 1)]
    [InlineData("UP", 0)]
    [InlineData("PP", 0)]
    [InlineData("UU", 1)]
    public void Continue_stores_the_last_option_chosen_and_non_personalised_when_none_was(string taps, int npa)
    {
        var (game, consent) = Menu();
        using var _ = game;
        Assert.True(consent.GameObject.ActiveSelf);
        foreach (char t in taps)
            if (t == 'P') consent.PersonalisedadsSet(); else consent.UnPersonalisedadsSet();
        consent.Continue();
        Assert.Equal(npa, game.Store.Get(SavedKeys.npa));
        // These three flags are set by Continue whichever option was chosen.
        Assert.Equal((1, 1, 1),
            (game.Store.Get(SavedKeys.PolicyCheck), game.Store.Get(SavedKeys.ad_per), game.Store.Get(SavedKeys.yesCallpref)));
        Assert.False(consent.GameObject.ActiveSelf);
    }

    [Fact]
    public void Once_confirmed_the_panel_never_shows_again_and_by_keys_it_is_answered()
    {
        var (game, consent) = Menu();
        using (game)
        {
            var input = game.Engine.Input;
            // A press is only acted on when a frame runs, so a Frames(1) follows each one before
            // anything is checked.
            input.Press(GameAction.Controls); // manage
            game.Frames(1);
            Assert.True(consent.settingBar!.ActiveSelf);
            input.Press(GameAction.Left); // personalised
            game.Frames(1);
            Assert.True(consent.Personlisedbar!.ActiveSelf);
            Assert.True(consent.AcceptText!.ActiveSelf);
            Assert.False(consent.DeclineText!.ActiveSelf);
            input.Press(GameAction.Accept);
            game.Frames(1);
            Assert.Equal(0, game.Store.Get(SavedKeys.npa));
            // Enter went to the consent only, not to the title card's Start under it.
            Assert.True(MainMenu_handler.instance!.startpanel!.ActiveSelf);
        }
        // Only the policy flag is seeded, so that flag alone is enough to keep the panel hidden.
        var (again, second) = Menu(s => s.Set(SavedKeys.PolicyCheck, 1));
        using (again) Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void Esc_is_not_now_the_panel_goes_for_this_run_nothing_is_stored_and_the_question_comes_back()
    {
        var (game, consent) = Menu();
        int policy;
        using (game)
        {
            consent.PersonalisedadsSet(); // chosen but not confirmed: not an answer
            game.Engine.Input.Press(GameAction.Back);
            game.Frames(1);
            Assert.False(consent.GameObject.ActiveSelf);
            // Esc went to the question only: the menu under it does not ask to quit.
            Assert.False(MainMenu_handler.instance!.Quit_panel!.ActiveSelf);
            // Personalised would have stored 0, so reading 1 shows that the choice was dropped.
            Assert.Equal((1, 0), (game.Store.Get(SavedKeys.npa), game.Store.Get(SavedKeys.PolicyCheck)));
            // Read out while the first harness is still alive, to be handed to the second one as
            // its saved state.
            policy = game.Store.Get(SavedKeys.PolicyCheck);
        }
        var (again, second) = Menu(s => s.Set(SavedKeys.PolicyCheck, policy));
        using (again) Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_under_the_question_does_not_hear_its_keys()
    {
        var (game, consent) = Menu();
        using var _ = game;
        var menu = MainMenu_handler.instance!;
        // Closes the title card first, so that the open question is what keeps the Garage key from
        // the menu. The second press, after Continue, shows that the key does work once the
        // question is gone.
        menu.Start_panel_off();
        game.Engine.Input.Press(GameAction.Garage);
        game.Frames(1);
        Assert.False(menu.VehicleSelectionPanel!.ActiveSelf);
        consent.Continue();
        game.Engine.Input.Press(GameAction.Garage);
        game.Frames(1);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "https://pennaroc.example/privacy")]
    [InlineData(false, "https://kavrin.example/privacy")]
    public void The_privacy_link_opens_the_brand_s_page(bool quorbit, string page)
    {
        var (game, consent) = Menu();
        using var _ = game;
        consent.IsThisQuorbit = quorbit;
        consent.OnClickPrivacyPolicy();
        // The list must hold this one page and nothing else, so a link opened twice fails as well.
        Assert.Equal([page], ((RecordingLinkOpener)game.Engine.Links).Opened);
    }
}

public class AnalyticsStartupTests
{
    /// <summary>
    /// Owns the analytics and the scene of one test. Component is set by the callback that builds
    /// the scene, and its Check task is there to await only after a first frame has run.
    /// </summary>
    private sealed class Init : IDisposable
    {
        public Init(string? folder)
        {
            // A fixed clock, so nothing depends on the day the test is run.
            Sdk = new AnalyticsSdk(folder, () => new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc));
            Scene = new TinyScene(s => Component = s.Create("FirebaseAppInit").AddComponent<FirebaseAppInit>());
            Scene.Engine.Registry.Add(Sdk); // before the first step, when the check starts
        }
        public AnalyticsSdk Sdk { get; }
        public TinyScene Scene { get; }
        public FirebaseAppInit Component { get; private set; } = null!;
        /// <summary>
        /// The scene goes first, because its engine still has Sdk registered.
        /// </summary>
        public void Dispose() { Scene.Dispose(); Sdk.Dispose(); }
    }

    [Fact]
    public async Task A_writable_data_folder_passes_the_check_and_collection_is_on()
    {
        var dir = Directory.CreateTempSubdirectory("pennaroc-analytics-");
        try
        {
            using var init = new Init(dir.FullName);
            init.Scene.Frames(1);
            // The limit turns a check that never ends into a failure instead of a hanging run.
            await init.Component.Check!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
            Assert.True(init.Sdk.CollectionEnabled);
            Assert.NotNull(init.Component.app);
            Assert.DoesNotContain(init.Scene.Log.Since(0), l => l.Level == LogLevel.Error);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_written_logs_the_error_and_the_game_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("pennaroc-analytics-");
        try
        {
            // A file where the folder should be: nothing can be written there, not even by root.
            var blocked = Path.Combine(dir.FullName, "blocked");
            File.WriteAllText(blocked, "");
            // The path leads through a plain file, so the folder cannot be created. init belongs
            // to the try block and is therefore disposed before the finally deletes the folder.
            using var init = new Init(Path.Combine(blocked, "data"));
            init.Scene.Frames(1);
            await init.Component.Check!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
            // A failed check leaves collection switched on; what shows the failure is the missing
            // app and the single error in the log.
            Assert.True(init.Sdk.CollectionEnabled);
            Assert.Null(init.Component.app);
            var error = Assert.Single(init.Scene.Log.Since(0), l => l.Level == LogLevel.Error);
            Assert.Equal("Could not resolve all Firebase dependencies: UnavailableOther", error.Text);
            init.Scene.Frames(5);
            // Events are still taken after the failed check, and this one must be the only one in
            // Recent.
            init.Sdk.LogEvent("MissionFailed", [], 0);
            Assert.Single(init.Sdk.Recent);
        }
        finally { dir.Delete(recursive: true); }
    }
}
