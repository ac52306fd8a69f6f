namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// The ads SDK stand-in. There is no ad network: adverts are the game's own house adverts, drawn by the
/// presenter handed in by the scene builder. A load completes after <see cref="MobileAdsOptions.LoadSeconds"/> of
/// game time, and fails when loads are set to fail or the device has no network at that moment.
/// </summary>
public sealed class MobileAds
{
    public const string NoFillMessage = "No fill: ad loads are set to fail";
    public const string NoNetworkMessage = "Network unreachable";

    private readonly IAdScheduler _scheduler;
    private readonly Func<bool> _networkReachable;
    private readonly List<AdRequestRecord> _requests = new();

    public MobileAds(IAdScheduler scheduler, Func<bool> networkReachable, MobileAdsOptions? options = null)
    {
        _scheduler = scheduler;
        _networkReachable = networkReachable;
        Options = options ?? new MobileAdsOptions();
    }

    public MobileAdsOptions Options { get; }
    public IAdPresenter? Presenter { get; set; }
    public IBannerSurface? Banners { get; set; }
    public int InitializeCount { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>Every load request so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;
    public bool NetworkReachable => _networkReachable();

    /// <summary>Starts the SDK; the callback runs on the next scheduler tick.</summary>
    public void Initialize(Action onComplete)
    {
        InitializeCount++;
        _scheduler.After(0f, () =>
        {
            Initialized = true;
            onComplete();
        });
    }

    /// <summary>Makes every load that finishes from now on fail, or work again (the test console).</summary>
    public void SetLoadsFail(bool fail) => Options.FailLoads = fail;

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);
    public InterstitialAd CreateInterstitialAd(string unitId) => new(this, unitId);
    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position, null);
    public BannerView CreateBannerView(string unitId, AdSize size, int x, int y) => new(this, unitId, size, AdPosition.Top, (x, y));

    public void LoadRewardedInterstitialAd(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded)
    {
        Load(AdKind.RewardedInterstitial, unitId, request, error =>
        {
            if (error != null) onLoaded(null, error);
            else onLoaded(new RewardedInterstitialAd(this, unitId), null);
        });
    }

    internal void Load(AdKind kind, string unitId, AdRequest request, Action<AdError?> done)
    {
        _requests.Add(new AdRequestRecord(kind, unitId, request.Extras, _scheduler.Now));
        // The outcome is decided when the load finishes, so going offline meanwhile fails it.
        _scheduler.After(Options.LoadSeconds, () =>
        {
            if (!_networkReachable()) done(new AdError(NoNetworkMessage));
            else if (Options.FailLoads) done(new AdError(NoFillMessage));
            else done(null);
        });
    }

    internal bool Present(FullScreenShow show) => Presenter != null && Presenter.Present(show);

    internal void BannerChanged(BannerView banner) => Banners?.Changed(banner);
}
