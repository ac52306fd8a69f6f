using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// The web pages the game opens: our store page, the publisher's page and the two privacy policies. They are
/// settings (text keys of the store, under "link."), so a build or a player can point them elsewhere; the link
/// opener only ever opens http and https addresses.
/// </summary>
public static class GameLinks
{
    public static readonly TextKey StorePage = new("link.store", "https://pennaroc.example/fire-rescue");
    public static readonly TextKey DeveloperPage = new("link.developer", "https://pennaroc.example/games");
    public static readonly TextKey PrivacyPolicy = new("link.privacy", "https://pennaroc.example/privacy");
    public static readonly TextKey SecondBrandPrivacyPolicy = new("link.privacy.kavrin", "https://kavrin.example/privacy");

    public static string Address(GameEngine engine, TextKey page) => engine.Settings.Get(page);

    /// <summary>Opens the page; false (and a log line) when it could not be handed to the browser.</summary>
    public static bool Open(GameEngine engine, TextKey page)
    {
        var address = Address(engine, page);
        if (engine.Links.Open(address)) return true;
        engine.Log.Info($"could not open the page {page.Name}: '{address}'");
        return false;
    }
}
