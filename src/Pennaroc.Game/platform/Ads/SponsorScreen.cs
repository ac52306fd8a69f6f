/*
 * Runs one advert at a time as the presenter behind MobileAds. Present takes the show, saves and
 * zeroes volume and time scale, and starts the countdown; Update lowers it, and UpdateCountdown
 * refreshes the bar and caption and reveals the skip button at zero. Skip then restores the saved
 * values and reports the result to the show. A non-null _show marks an advert as running, and both
 * Present and Skip depend on it.
 */
using System.Globalization;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// Full-window house adverts. While one runs the game underneath is held (time scale 0), its sound is muted and
/// every key and click goes to the advert; a countdown runs on unscaled time, then the skip button appears, and
/// skipping ends the advert: a rewarded one pays, the game's time and sound come back as they were.
/// </summary>
public sealed class SponsorScreen : Component, IAdPresenter
{
    public UiCanvas? Canvas;
    public GameObject? Panel;
    public UiImage? Backdrop, Picture, Progress;
    public UiText? SponsorLine, Headline, Body, Countdown, SkipCaption;
    public UiButton? SkipButton;
    public SponsorAdvert[] Adverts = [];
    public MobileAdsOptions Options = new();

    /// <summary>
    /// Captions for 0 to 60 seconds are built once, so the countdown picks a string instead of
    /// formatting one.
    /// </summary>
    private static readonly string[] RewardIn = Countdowns("Reward in {0} s");
    private static readonly string[] SkipIn = Countdowns("Skip in {0} s");

    private FullScreenShow? _show;
    private int _nextAdvert;
    private float _remaining;
    private float _total;
    /// <summary>
    /// The whole second last written to the caption; -1 matches no real value, so the first update
    /// of a show always writes.
    /// </summary>
    private int _shownSecond = -1;
    private float _savedVolume;
    private float _savedTimeScale;

    public bool Showing => _show != null;
    public AdKind? ShowingKind => _show?.Kind;
    public bool CanSkip => _show != null && _remaining <= 0f;
    public SponsorAdvert? Current { get; private set; }
    public int Presented { get; private set; }

    private static string[] Countdowns(string format)
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }

    public bool Present(FullScreenShow show)
    {
        // Refusing while a show runs also protects the saved volume and time scale, which would
        // otherwise be overwritten with the zeros set below.
        if (_show != null || Panel == null || Adverts.Length == 0) return false;
        _show = show;
        Presented++;
        Current = Adverts[_nextAdvert];
        _nextAdvert = (_nextAdvert + 1) % Adverts.Length;
        Paint(Current, show);
        _savedVolume = Engine.Audio.MasterVolume;
        _savedTimeScale = Time.TimeScale;
        Engine.Audio.MasterVolume = 0f;
        Time.TimeScale = 0f;
        _total = _remaining = Math.Max(0f, Options.CountdownSeconds);
        _shownSecond = -1;
        // Hidden before UpdateCountdown, because a countdown of zero makes that call reveal the
        // button straight away.
        SkipButton?.GameObject.SetActive(false);
        UpdateCountdown();
        Panel.SetActive(true);
        if (Canvas != null) Canvas.Modal = true;
        Log.Info($"sponsor screen: {Current.Sponsor} ({show.Kind}, {show.UnitId})");
        show.ReportOpened();
        return true;
    }

    private void Paint(SponsorAdvert advert, FullScreenShow show)
    {
        if (Backdrop != null) Backdrop.Color = advert.Backdrop;
        if (Picture != null) { Picture.Icon = advert.Icon; Picture.Color = advert.Accent; }
        if (Progress != null) Progress.Color = advert.Accent;
        if (SponsorLine != null) SponsorLine.Text = "Advert · " + advert.Sponsor;
        if (Headline != null) Headline.Text = advert.Headline;
        if (Body != null) Body.Text = advert.Body;
        if (SkipCaption != null) SkipCaption.Text = show.Rewarded ? "Skip and collect" : "Skip";
    }

    protected override void Update()
    {
        if (_show == null) return;
        if (_remaining > 0f)
        {
            _remaining = Math.Max(0f, _remaining - Time.UnscaledDeltaTime);
            UpdateCountdown();
        }
    }

    private void UpdateCountdown()
    {
        if (Progress != null)
        {
            // With 5 s in total and 2 s left the bar is at 0.6. A zero total counts as full, which
            // avoids dividing zero by zero.
            Progress.FillAmount = _total > 0f ? 1f - _remaining / _total : 1f;
            // The bar spans the window whatever its shape (the UI is laid out in 1280×720 units).
            if (Progress.Transform.Parent?.GameObject.GetComponent<UiRect>() is { } bar)
                bar.Size = new System.Numerics.Vector2(Engine.Ui.ScreenWidth / Engine.Ui.Scale, bar.Size.Y);
        }
        // Rounding up keeps 4.2 s at "5" and reaches 0 only when the time is really over, the same
        // moment Skip starts to work.
        int second = (int)MathF.Ceiling(_remaining);
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (second > 0)
        {
            // Countdowns above 60 s show the 60 s caption until they drop below it.
            if (Countdown != null) Countdown.Text = (_show!.Rewarded ? RewardIn : SkipIn)[Math.Min(second, RewardIn.Length - 1)];
            return;
        }
        if (Countdown != null) Countdown.Text = _show!.Rewarded ? "Reward earned" : "";
        SkipButton?.GameObject.SetActive(true);
    }

    /// <summary>The skip button: ends the advert once its countdown is over.</summary>
    public void Skip()
    {
        if (_show == null || _remaining > 0f) return;
        var show = _show;
        // The show is cleared and sound and time are restored before the reports, so a handler
        // that presents another ad from them is accepted and saves the restored values, not zeros.
        _show = null;
        Panel?.SetActive(false);
        if (Canvas != null) Canvas.Modal = false;
        Engine.Audio.MasterVolume = _savedVolume;
        Time.TimeScale = _savedTimeScale;
        // The reward is reported before the close, so a close handler can already count on it.
        if (show.Rewarded) show.ReportEarned();
        show.ReportClosed();
    }
}
