/*
 * Plays the real menu and gameplay scenes in a GameHarness, with promotion set up on the shipped
 * feed, and checks the banners placed in their panels. Each test gives the feed a few seconds to
 * load, opens a panel the way a player would, then finds the banner by panel and name. Picture,
 * tint and opened link are read from the live objects.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Packages;
using Pennaroc.Game.Services;
using Pennaroc.Game.Services.CrossPromotion;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Services;

/// <summary>The shipped feed's banners on the game's own screens, with no network.</summary>
[Collection("game")]
public sealed class BannerScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty cache folder. The
    /// game is disposed at the end of the test method, before Dispose removes the folder.
    /// </summary>
    private readonly string _cache = Directory.CreateTempSubdirectory("pennaroc-screens-cache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    /// <summary>
    /// The package query is given no apps, so nothing is treated as installed and the outcome
    /// doesn't depend on the machine.
    /// </summary>
    private GameHarness Game(int scene) => new(scene, services: e =>
        e.Registry.Add(new CrossPromotionSetup(FeedSource.ShippedFeedUrl, _cache, new FixedPackageQuery())));

    /// <summary>
    /// Searches below a given panel because panels share the default banner name. A missing banner
    /// fails here with both names, not later as a null.
    /// </summary>
    private static IAS_Handler Banner(GameHarness game, string parent, string name = "PromoBanner") =>
        Below(game.Find(parent), name) ?? throw new InvalidOperationException($"no banner '{name}' under '{parent}'");

    /// <summary>
    /// Walks the children depth first, never testing the root itself. A match needs both the name
    /// and a handler, so a plain object of the same name is searched through instead of returned.
    /// </summary>
    private static IAS_Handler? Below(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.Name == name && child.GameObject.GetComponent<IAS_Handler>() is { } found) return found;
            if (Below(child.GameObject, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static void Click(GameHarness game, string name) => Assert.True(game.Find(name).GetComponent<UiButton>()!.Click());

    /// <summary>
    /// The latest link opened, or an empty string when there has been none.
    /// </summary>
    private static string Opened(GameHarness game) => ((RecordingLinkOpener)game.Engine.Links).Opened.LastOrDefault() ?? "";

    [Fact]
    public void The_menu_garage_and_quit_dialog_show_banners_that_open_their_store_pages()
    {
        using var game = Game(GameScenes.MainMenuScene);
        game.Seconds(3);
        Click(game, "StartButton");
        game.Frames(5);
        var menuBanner = Banner(game, "newMainMenu");
        Assert.Equal(255, menuBanner.TextureIas!.Tint.A);
        Assert.Equal((640, 160), (menuBanner.TextureIas.Texture!.Width, menuBanner.TextureIas.Texture.Height));
        // Fresh install: screen 1's second game.
        Assert.True(menuBanner.GetComponent<UiButton>()!.Click());
        Assert.EndsWith("id=com.lumvaro.penferry", Opened(game));

        Click(game, "QuitButton");
        game.Frames(3);
        Assert.True(game.Find("MoreGamesTitle").GetComponent<UiText>()!.Enabled);
        var links = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            var more = Banner(game, "Quit_panel", "MoreGame" + i);
            Assert.Equal(255, more.TextureIas!.Tint.A);
            more.FncBtnPress();
            links.Add(Opened(game));
        }
        // Opened returns the latest link, so if the second or third press opened nothing, the
        // previous link would repeat and the count would fall below three.
        Assert.Equal(3, links.Distinct().Count());
    }

    [Fact]
    public void Without_a_feed_the_quit_dialog_shows_no_more_games_caption()
    {
        // The feed address points to a file that doesn't exist, so loading fails and the dialog
        // has no apps to offer.
        using var game = new GameHarness(GameScenes.MainMenuScene, services: e =>
            e.Registry.Add(new CrossPromotionSetup("file:///nonexistent/pennaroc/feed.json", _cache, new FixedPackageQuery())));
        game.Seconds(3);
        Click(game, "StartButton");
        Click(game, "QuitButton");
        game.Frames(10);
        Assert.False(game.Find("MoreGamesTitle").GetComponent<UiText>()!.Enabled);
        Assert.Equal(0, Banner(game, "Quit_panel", "MoreGame1").TextureIas!.Tint.A);
    }

    /// <summary>
    /// The calls to Pause_Resume pause, resume and pause again. The first texture is kept so that
    /// the second pause can be compared with it by reference.
    /// </summary>
    [Fact]
    public void Pausing_shows_the_pause_banner_and_moves_it_on()
    {
        using var game = Game(GameScenes.GamePlayScene);
        game.Seconds(3);
        game.Gm.Pause_Resume();
        game.Frames(5);
        var banner = Banner(game, "PausePanel");
        Assert.Equal(255, banner.TextureIas!.Tint.A);
        var first = banner.TextureIas.Texture;
        game.Gm.Pause_Resume();
        game.Frames(2);
        game.Gm.Pause_Resume();
        game.Frames(5);
        Assert.NotSame(first, banner.TextureIas.Texture); // screen 3 has two games: each pause shows the other
    }
}
