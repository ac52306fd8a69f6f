namespace Pennaroc.Game.Platform.Ads;

public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial }

/// <summary>Where a banner sits. Banners always hug a screen edge; <see cref="Center"/> centres one on the bottom edge.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in pixels of the 1280×720 reference screen; a full-width banner spans the window.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(0, 50, FullWidth: true);
}

public sealed record AdError(string Message);

/// <summary>What a watched rewarded ad grants; the game decides its own payout and ignores these.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The value an impression earned (house adverts earn nothing).</summary>
public sealed record AdValue(long Micros, string CurrencyCode);

/// <summary>A request for an advert, with its extra key/value pairs (the personalisation choice "npa").</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras) => Extras = extras;

    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>One request as the SDK received it, kept so tests and the console can read what was asked.</summary>
public sealed record AdRequestRecord(AdKind Kind, string UnitId, IReadOnlyDictionary<string, string> Extras, double GameTime);

/// <summary>Runs a callback once a delay of game time has passed (a pause holds it).</summary>
public interface IAdScheduler
{
    double Now { get; }
    void After(float seconds, Action callback);
}

/// <summary>How the stand-in behaves: how long a load takes and whether loads fail on purpose.</summary>
public sealed class MobileAdsOptions
{
    /// <summary>Game seconds from a load request to its result.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Every load fails ("no fill"), as it would with an empty ad inventory.</summary>
    public bool FailLoads { get; set; }
    /// <summary>Seconds a full-screen advert runs before it can be skipped (and a rewarded one pays).</summary>
    public float CountdownSeconds { get; set; } = 5f;
}

/// <summary>A full-screen advert being shown: the presenter reports its moments back through these.</summary>
public sealed class FullScreenShow
{
    internal FullScreenShow(AdKind kind, string unitId, bool rewarded)
    {
        Kind = kind;
        UnitId = unitId;
        Rewarded = rewarded;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool Rewarded { get; }
    internal Action? Opened, Earned, Closed;

    /// <summary>The advert covers the window.</summary>
    public void ReportOpened() => Opened?.Invoke();
    /// <summary>The countdown has run out on a rewarded advert and the viewer moved on.</summary>
    public void ReportEarned() => Earned?.Invoke();
    /// <summary>The advert has gone and the game is back.</summary>
    public void ReportClosed() => Closed?.Invoke();
}

/// <summary>Draws full-screen adverts (the game's sponsor screen).</summary>
public interface IAdPresenter
{
    /// <summary>Starts showing the advert; false when it cannot (another one is up).</summary>
    bool Present(FullScreenShow show);
}

/// <summary>Shows loaded banners on screen.</summary>
public interface IBannerSurface
{
    void Changed(BannerView banner);
}
