using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Services.CrossPromotion;

/// <summary>
/// Where the cross-promotion feed comes from: the --feed-url option for one run, else the "IAS_FeedURL" setting,
/// else the feed shipped with the game (a file beside it, so banners show on a machine with no network).
/// </summary>
public static class FeedSource
{
    public const string OptionName = "--feed-url";

    public static GameOption Option { get; } = new(OptionName, "URL",
        "read the cross-promotion feed from URL (http, https, file, or a file's path) for this run; the setting IAS_FeedURL keeps one; " +
            "default: the feed shipped with the game",
        Check);

    public static string ShippedFeedPath => Path.Combine(AppContext.BaseDirectory, "assets", "promo", "feed.json");
    public static string ShippedFeedUrl => new Uri(ShippedFeedPath).AbsoluteUri;

    /// <summary>What is wrong with a feed address, or null when it is an http, https or file URL or a feed file's path.</summary>
    public static string? Check(string url)
    {
        var uri = ToUri(url);
        if (uri == null || !(uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile))
            return $"'{url}' is not an http, https or file URL";
        if (uri.IsFile && uri.IsUnc) return $"'{url}' names a network share, not a local file";
        return null;
    }

    /// <summary>An absolute URL as it stands; a relative path to an existing file as that file's URL.</summary>
    private static Uri? ToUri(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) return uri;
        try
        {
            return url.Length > 0 && File.Exists(url) ? new Uri(Path.GetFullPath(url)) : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>The feed address for this run; a bad stored address is reported and the shipped feed used.</summary>
    public static string Choose(IReadOnlyDictionary<string, string> options, SettingsStore settings, Log log)
    {
        if (options.TryGetValue(OptionName, out var given) && Check(given) == null) return ToUri(given)!.AbsoluteUri;
        var stored = settings.Get(SavedKeys.IAS_FeedURL);
        if (stored.Length == 0) return ShippedFeedUrl;
        var problem = Check(stored);
        if (problem == null) return stored;
        log.Info($"cross-promotion: the setting {SavedKeys.IAS_FeedURL.Name}: {problem}; using the feed shipped with the game");
        return ShippedFeedUrl;
    }
}
