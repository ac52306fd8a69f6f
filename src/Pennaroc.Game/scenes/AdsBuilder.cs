using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Services;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Puts the ad manager into a scene. The first scene of a run also builds the ads layer (the SDK stand-in, its
/// sponsor screen, banner strip and notice strip), which then lives for the whole run; later scenes' managers find
/// the live one and remove themselves.
/// </summary>
public static class AdsBuilder
{
    public const int OverlaySortOrder = 100;

    /// <summary>The unit ids of the twelve slots.</summary>
    public static void SetUnitIds(AdmobManager m)
    {
        m.ANDROID_BannerId0 = "pennaroc-house/banner/0";
        m.ANDROID_BannerId1 = "pennaroc-house/banner/1";
        m.ANDROID_BannerId2 = "pennaroc-house/banner/2";
        m.ANDROID_InterstitialId0 = "pennaroc-house/interstitial/0";
        m.ANDROID_InterstitialId1 = "pennaroc-house/interstitial/1";
        m.ANDROID_InterstitialId2 = "pennaroc-house/interstitial/2";
        m.ANDROID_RewardedIdMy0 = "pennaroc-house/rewarded/0";
        m.ANDROID_RewardedIdMy1 = "pennaroc-house/rewarded/1";
        m.ANDROID_RewardedIdMy2 = "pennaroc-house/rewarded/2";
        m.ANDROID_RewardedInterstitialId0 = "pennaroc-house/rewarded-interstitial/0";
        m.ANDROID_RewardedInterstitialId1 = "pennaroc-house/rewarded-interstitial/1";
        m.ANDROID_RewardedInterstitialId2 = "pennaroc-house/rewarded-interstitial/2";
    }

    public static AdmobManager AddManager(Scene scene)
    {
        var engine = scene.Engine;
        var layer = engine.Registry.Get<AdsLayer>() ?? BuildLayer(scene);
        var go = scene.Create("AdmobManager");
        var manager = go.AddComponent(new AdmobManager
        {
            Ads = layer.Sdk,
            bannerAdsize = BannerAdSizes.SmartBanner,
            bannerAdPosition = AdPosition.Bottom,
        });
        SetUnitIds(manager);
        // The background music the screens look up on the manager's object (the menu starts it).
        go.AddComponent(new AudioSource { Channel = SoundChannels.Music, Loop = true, Clip = layer.Music });
        return manager;
    }

    /// <summary>The run's ads layer, kept in the engine's registry so every later scene reuses it.</summary>
    public sealed record AdsLayer(MobileAds Sdk, SponsorScreen Screen, BannerStrip Banners, AudioClip Music);

    private static AdsLayer BuildLayer(Scene scene)
    {
        var engine = scene.Engine;
        var options = engine.Registry.Get<MobileAdsOptions>() ?? new MobileAdsOptions();
        var root = Canvas(scene, "MobileAds", OverlaySortOrder);
        var canvas = root.GetComponent<UiCanvas>()!;
        var host = root.AddComponent(new MobileAdsHost { Options = options });
        var sdk = new MobileAds(host, () => engine.Device.NetworkReachable, options);
        // Drawn in this order: the full-window advert covers the banner and the message strip.
        var banners = BuildBannerStrip(root);
        BuildToast(root);
        var screen = BuildSponsorScreen(root, canvas, options);
        sdk.Presenter = screen;
        sdk.Banners = banners;
        var layer = new AdsLayer(sdk, screen, banners, SoundSynth.Music());
        engine.Registry.Add(layer);
        engine.Registry.Add(sdk);
        return layer;
    }

    private static SponsorScreen BuildSponsorScreen(GameObject root, UiCanvas canvas, MobileAdsOptions options)
    {
        var panel = FullScreen(root.Transform, "SponsorScreen", new Rgba(120, 22, 18));
        var p = panel.Transform;
        var sponsor = Label(p, "SponsorLine", "Advert", V(0, 0), V(28, 22), V(700, 34), 22f, TextAlign.Left, Muted, V(0, 0));
        var countdown = Label(p, "Countdown", "", V(1, 0), V(-28, 22), V(360, 34), 24f, TextAlign.Right, pivot: V(1, 0));
        var picture = Rect(p, "Picture", V(0.5f, 0.3f), Vector2.Zero, V(190, 190)).AddComponent(new UiImage { Icon = "flame" });
        var headline = Label(p, "Headline", "", V(0.5f, 0.53f), Vector2.Zero, V(1100, 70), 54f);
        var body = Label(p, "Body", "", V(0.5f, 0.66f), Vector2.Zero, V(900, 110), 26f, color: new Rgba(235, 235, 230));
        // The countdown bar along the bottom: a track the width of the window with its fill inside.
        var track = Rect(p, "ProgressTrack", V(0, 1), Vector2.Zero, V(1280, 10), V(0, 1));
        track.AddComponent(new UiImage { Color = new Rgba(0, 0, 0, 90) });
        var fill = track.Scene!.Create("Progress", track.Transform);
        fill.AddComponent(new UiRect { Stretch = true });
        var progress = fill.AddComponent(new UiImage { FillMethod = FillMethod.Horizontal, FillAmount = 0f });
        var screen = root.AddComponent(new SponsorScreen
        {
            Canvas = canvas,
            Panel = panel,
            Backdrop = panel.GetComponent<UiImage>(),
            Picture = picture,
            Progress = progress,
            SponsorLine = sponsor,
            Headline = headline,
            Body = body,
            Countdown = countdown,
            Adverts = HouseAdverts.All,
            Options = options,
        });
        var skip = Button(p, "SkipAdButton", "Skip", V(1, 1), V(-28, -32), V(300, 60), screen.Skip, GameAction.Accept,
            new Rgba(20, 20, 24, 230), V(1, 1), 24f);
        screen.SkipButton = skip;
        screen.SkipCaption = skip.GameObject.GetComponentInChildren<UiText>();
        skip.GameObject.SetActive(false);
        panel.SetActive(false);
        return screen;
    }

    private static BannerStrip BuildBannerStrip(GameObject root)
    {
        var strips = root.AddComponent(new BannerStrip { Adverts = HouseAdverts.All });
        var strip = Button(root.Transform, "BannerAd", "", V(0.5f, 1), Vector2.Zero, V(320, 50), strips.Open, null,
            new Rgba(250, 210, 60), V(0.5f, 1), 18f);
        var text = strip.GameObject.GetComponentInChildren<UiText>()!;
        text.Color = new Rgba(30, 30, 30);
        text.Shadow = false;
        strips.Strip = strip.GameObject;
        strips.Text = text;
        strip.GameObject.SetActive(false);
        return strips;
    }

    /// <summary>The run's message strip ("No video is available…"), above every scene's own UI.</summary>
    private static void BuildToast(GameObject root)
    {
        if (root.Engine.Registry.Get<Toasts>() == null) root.Engine.Registry.Add(new Toasts());
        var strip = Panel(root.Transform, "Toast", V(0.5f, 0), V(0, 84), V(760, 54), new Rgba(20, 30, 50, 235), V(0.5f, 0));
        strip.GetComponent<UiRect>()!.BlocksPointer = false;
        var label = Label(strip.Transform, "ToastText", "", V(0.5f, 0.5f), Vector2.Zero, V(740, 48), 22f);
        strip.SetActive(false);
        root.AddComponent(new ToastView { Strip = strip, Label = label });
    }
}
