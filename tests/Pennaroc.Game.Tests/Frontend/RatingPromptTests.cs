/*
 * Follows the star rating prompt of the splash scene from one stored number, SavedKeys.review, to
 * the menu. Launch seeds that number and runs one frame, in which the splash counts the launch or
 * shows the prompt. A tap through Stars, or a key, then schedules an outcome that writes the
 * number, may open a link and loads the menu. The tests step time to just before and just after
 * each delay, so they depend on game time and not on the clock.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>
/// The stored number decides: at 1 the prompt shows, while 0 and values from 5 up only count one
/// more launch.
/// </summary>
[Collection("game")]
public class RatingPromptTests
{
    /// <summary>One launch of the game with the rating state a previous one left.</summary>
    private static GameHarness Launch(int review)
    {
        var game = new GameHarness(GameScenes.SplashScene, s => s.Set(SavedKeys.review, review));
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Finds the splash anew in the given game, so it works only while that scene is loaded.
    /// </summary>
    private static StartScene Splash(GameHarness game) => game.Find("Splash").GetComponent<StartScene>()!;
    private static bool Prompting(GameHarness game) => game.Find("starPanel").ActiveSelf;

    [Fact]
    public void Launches_prompt_on_the_second_and_after_a_low_rating_on_the_second_after_it()
    {
        // Carries the number from one harness to the next, as the settings file would between
        // launches.
        int review = 0;
        var prompted = new List<bool>();
        // Launch 1, 2 (prompt: 3 stars), 3, 4 (prompt: 5 stars), 5, 6, 7.
        for (int launch = 1; launch <= 7; launch++)
        {
            using var game = Launch(review);
            bool prompt = Prompting(game);
            prompted.Add(prompt);
            if (prompt) Splash(game).Stars(launch == 2 ? 3 : 5);
            // Long enough for each way out: 2 seconds without a prompt, 2.5 after a low rating and
            // 3 after a high one.
            game.Seconds(3.2);
            Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
            review = game.Store.Get(SavedKeys.review);
        }
        // The number runs 0 to 1, the prompt with three stars sets 0, then 1 again, the prompt
        // with five stars sets 5, and the last three launches make 6, 7 and 8.
        Assert.Equal([false, true, false, true, false, false, false], prompted);
        Assert.Equal(8, review); // 5 after the high rating, then one more per launch
    }

    [Fact]
    public void Fresh_start_does_not_prompt_writes_1_and_loads_the_menu_after_two_seconds()
    {
        using var game = Launch(0);
        Assert.False(Prompting(game));
        Assert.Equal(1, game.Store.Get(SavedKeys.review));
        // Stops at 1.9 and then at 2.1 seconds, to hold the two-second delay between them.
        game.Seconds(1.9);
        Assert.Equal("Splash", game.Engine.Scenes.ActiveSceneName);
        game.Seconds(0.2);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_prompt_waits_with_every_star_unlit()
    {
        using var game = Launch(1);
        Assert.True(Prompting(game));
        Assert.All(Splash(game).starImage, s => Assert.False(s.ActiveSelf));
        // An unanswered prompt must hold the scene, far beyond the two seconds a launch without
        // one takes.
        game.Seconds(30);
        Assert.Equal("Splash", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Three_stars_thank_for_a_second_write_0_and_load_the_menu_two_and_a_half_seconds_after_the_tap()
    {
        using var game = Launch(1);
        var splash = Splash(game);
        splash.Stars(3);
        Assert.Equal([true, true, true, false, false], splash.starImage.Select(s => s.ActiveSelf).ToArray());
        // By now the low rating's outcome has run: it swaps the prompt for the thanks and writes
        // 0, so that the next launch counts from the start.
        game.Seconds(0.55);
        Assert.True(splash.thankyouPanel!.ActiveSelf);
        Assert.False(Prompting(game));
        Assert.Equal(0, game.Store.Get(SavedKeys.review));
        game.Seconds(1.0);
        Assert.False(splash.thankyouPanel.ActiveSelf);
        game.Seconds(0.85); // 2.4 s after the tap
        Assert.Equal("Splash", game.Engine.Scenes.ActiveSceneName);
        // Now 2.55 seconds after the tap, just past the menu's delay.
        game.Seconds(0.15);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
        Assert.Empty(((RecordingLinkOpener)game.Engine.Links).Opened);
    }

    [Fact]
    public void Five_stars_open_the_store_page_a_second_later_and_load_the_menu_three_seconds_after_the_tap()
    {
        using var game = Launch(1);
        var splash = Splash(game);
        splash.Stars(5);
        // The harness's opener records links, so the test can count them without a browser.
        var links = (RecordingLinkOpener)game.Engine.Links;
        // Checks at 0.95 and 1.05 seconds bracket the one-second delay of the store page.
        game.Seconds(0.95);
        Assert.Empty(links.Opened);
        game.Seconds(0.1);
        Assert.Single(links.Opened);
        Assert.Equal(5, game.Store.Get(SavedKeys.review));
        // Adds up to 2.9 seconds since the tap; the next step makes it 3.05.
        game.Seconds(1.85);
        Assert.Equal("Splash", game.Engine.Scenes.ActiveSceneName);
        game.Seconds(0.15);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_second_tap_keeps_lit_stars_lit_and_schedules_its_own_outcome()
    {
        using var game = Launch(1);
        var splash = Splash(game);
        splash.Stars(5);
        // No frame runs between the taps, so both outcomes are pending, and each reads the star
        // count when it fires and not when it was scheduled.
        splash.Stars(2);
        Assert.All(splash.starImage, s => Assert.True(s.ActiveSelf));
        // Past both delays, the low tap's and the high one's.
        game.Seconds(1.1);
        Assert.Equal(2, splash.startcOUNT);
        // The low tap's outcome wrote 0; the high one's found two stars and opened nothing.
        Assert.Equal(0, game.Store.Get(SavedKeys.review));
        Assert.Empty(((RecordingLinkOpener)game.Engine.Links).Opened);
    }

    [Fact]
    public void Dismissing_writes_5_and_still_moves_on_to_the_menu_by_key()
    {
        using var game = Launch(1);
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.False(Prompting(game));
        Assert.Equal(5, game.Store.Get(SavedKeys.review));
        game.InTown();
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Digit_keys_and_the_arrows_with_enter_rate()
    {
        using var game = Launch(1);
        var input = game.Engine.Input;
        input.Press(GameAction.Left);
        // The highlight has to move in a frame of its own before Confirm reads it.
        game.Frames(1);
        input.Press(GameAction.Confirm); // the highlight moved from 5 to 4
        game.Frames(1);
        Assert.Equal(4, Splash(game).startcOUNT);
        // A digit rates at once, without the highlight, and replaces the count of the earlier tap.
        input.Press(GameAction.Star2);
        game.Frames(1);
        Assert.Equal(2, Splash(game).startcOUNT);
    }
}
