using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Tests.Ads;

/// <summary>A network that can be switched off mid-run.</summary>
internal sealed class SwitchableDevice : IDeviceInfo
{
    public int SystemMemoryMegabytes => 8192;
    public bool NetworkReachable { get; set; } = true;
    public int QualityLevel { get; set; } = 3;
}

/// <summary>
/// Two small scenes that each hold an ad manager, as the game's scenes do, on the fixed step; no town, no HUD.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(Action<AdmobManager>? configure = null, Action<Scene>? more = null, bool failLoads = false,
        Action<SettingsStore>? seed = null)
    {
        Store = SettingsStore.InMemory();
        seed?.Invoke(Store);
        Log = new Log(echoToConsole: false);
        Engine = new GameEngine(new EngineServices { Settings = Store, Log = Log, Device = Device, Input = GameInput.Catalog });
        Options = new MobileAdsOptions { FailLoads = failLoads };
        Engine.Registry.Add(Options);
        for (int i = 0; i < 2; i++)
            Engine.Scenes.Register(new SceneDefinition(i, "Ads" + i, s =>
            {
                var m = AdsBuilder.AddManager(s);
                configure?.Invoke(m);
                more?.Invoke(s);
            }));
        Engine.Scenes.LoadImmediately(0);
        Engine.Step();
    }

    public GameEngine Engine { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }
    public SwitchableDevice Device { get; } = new();
    public MobileAdsOptions Options { get; }
    public AdmobManager Manager => AdmobManager.instance!;
    public MobileAds Sdk => Engine.Registry.GetRequired<MobileAds>();
    public SponsorScreen Screen => Engine.Registry.GetRequired<AdsBuilder.AdsLayer>().Screen;
    public BannerStrip Banners => Engine.Registry.GetRequired<AdsBuilder.AdsLayer>().Banners;
    /// <summary>The message on the run's toast strip, or null when none shows.</summary>
    public string? Notice => Engine.Registry.GetRequired<Toasts>() is var t && t.IsShowing(Engine) ? t.Text : null;

    public void Seconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / GameEngine.FixedStep);
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    /// <summary>Lets every load in flight finish.</summary>
    public void LoadsDone() => Seconds(Options.LoadSeconds + 0.1);

    /// <summary>Sits through the sponsor screen's countdown and skips.</summary>
    public void WatchToTheEnd()
    {
        Seconds(Options.CountdownSeconds + 0.1);
        Assert.True(Screen.CanSkip, "the skip button should be there after the countdown");
        Engine.Input.Press(GameAction.Accept);
        Engine.Step();
    }

    public List<string> LinesSince(int mark) => Log.Since(mark).ConvertAll(l => l.Text);

    public List<AdRequestRecord> Requests(AdKind kind) => Sdk.Requests.Where(r => r.Kind == kind).ToList();

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
    }
}
