using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The main menu: coins, the sound switch, the quit question, links, the coin video, the daily-reward panel,
/// the garage (the other partial file) and the hand-over to the preloaded gameplay scene. The camera orbits the
/// truck on display; a mouse drag or the right stick turns it.
/// </summary>
public sealed partial class MainMenu_handler : Component
{
    [ThreadStatic] public static MainMenu_handler? instance;

    public GameObject? newMainMenu;
    public GameObject? startpanel;
    public GameObject? Laoding_panel;
    public GameObject? Quit_panel;
    public GameObject? rewardPanel;
    public GameObject? giftIcon;
    public GameObject? SoundOn;
    public GameObject? smartBanner;
    public UiText? Cash_textFoMainMenu;
    public AudioClip? button_sound;
    public AudioSource? source;
    public AudioSource? Music;
    public GameObject? vehicleRoot;
    public float cameraRotateSpeed = 5f;
    public float x;
    public SceneLoadOperation? async;
    /// <summary>The view whose field of view the orbit eases between 50 and 60 degrees.</summary>
    public Camera? mainCamera;

    public SettingsScreen? Settings;

    private bool _pointerWasDown;
    private Vector2 _lastPointer;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var store = Engine.Settings;
        store.Set(SavedKeys.MainMenu, 1);
        Engine.Audio.MasterVolume = 1f;
        Laoding_panel?.SetActive(false);
        Quit_panel?.SetActive(false);
        source = GetComponent<AudioSource>();
        Invoke(nameof(Load_next_Scene), 1f);
        store.Set(SavedKeys.gameplay, 0);
        ShowCoins();
        if (store.Get(SavedKeys.home) == 1)
        {
            OnClickGarage();
            store.Set(SavedKeys.home, 0);
        }
        else
        {
            startpanel?.SetActive(true);
            Invoke(nameof(Start_panel_off), 6f);
        }
        SoundStatus();
        Music = AdmobManager.instance?.GetComponent<AudioSource>();
        if (Music != null)
        {
            Music.Enabled = true;
            if (Music.Clip != null && !Music.IsPlaying) Music.Play();
        }
        IAS_Manager.Instance?.ResetMainBanners();
    }

    private void ShowCoins()
    {
        if (Cash_textFoMainMenu != null) Cash_textFoMainMenu.Text = GarageRules.Decimal(Engine.Settings.Get(SavedKeys.GameScore));
    }

    private void Click() => source?.PlayOneShot(button_sound, 0.75f);

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    public void Start_panel_off()
    {
        CancelInvoke(nameof(Start_panel_off));
        startpanel?.SetActive(false);
        newMainMenu?.SetActive(true);
    }

    public void Load_next_Scene()
    {
        if (async != null) return;
        async = Engine.Scenes.LoadSceneAsync(GameScenes.GamePlaySceneName);
        async.AllowSceneActivation = false;
    }

    public void OnClick_Play()
    {
        Click();
        SelectPlayer();
        Laoding_panel?.SetActive(true);
        Gameplay_active();
    }

    public void Gameplay_active()
    {
        // Play inside the first second (straight into the garage) finds no load started yet: start it now.
        if (async == null) Load_next_Scene();
        async!.AllowSceneActivation = true;
        Laoding_panel?.SetActive(true);
    }

    public void SoundSetting()
    {
        var store = Engine.Settings;
        store.Set(SavedKeys.Sound, store.Get(SavedKeys.Sound) == 0 ? 1 : 0);
        SoundStatus();
        Click();
    }

    public void SoundStatus()
    {
        bool on = Engine.Settings.Get(SavedKeys.Sound) == 1;
        SoundOn?.SetActive(on);
        PlayerAudio.Apply(Engine);
    }

    public void Quit()
    {
        if (Shown(Quit_panel))
        {
            Quit_panel!.SetActive(false);
            IAS_Manager.Instance?.ResetMainBanners();
        }
        else Quit_panel?.SetActive(true);
        Click();
    }

    public void Quit_Yes()
    {
        Click();
        Engine.Quit();
    }

    public void More_Games() => GameLinks.Open(Engine, GameLinks.DeveloperPage);

    public void Rate_us()
    {
        Engine.Settings.Set(SavedKeys.review, 5);
        Engine.Settings.Set(SavedKeys.FuelTank, 10);
        GameLinks.Open(Engine, GameLinks.StorePage);
        Click();
    }

    public void DailyRewardBtn() => rewardPanel?.SetActive(!Shown(rewardPanel));

    public void WatchVideoAdForFreeCoins()
    {
        var store = Engine.Settings;
        store.Set(SavedKeys.AdForCar, 0);
        store.Set(SavedKeys.AdForCoin, 1);
        store.Set(SavedKeys.AdForFuel, 0);
        RequestVideo();
    }

    public void DoubleCoins() => RequestVideo();

    /// <summary>The ad manager decides whether a video can be shown; with none at all the player is told so.</summary>
    private void RequestVideo()
    {
        if (AdmobManager.instance is { } ads) ads.ShowRewardBasedVideo();
        else Toasts.Show(this, NoVideoText);
    }

    public const string NoVideoText = AdmobManager.NoVideoText;

    public void FireBaseEvenetClick(string name) =>
        AdmobManager.instance?.TwoParamAnalyticsFunc("ButtonPressedHalvenrook", "ScreenName", "MainMenu", "ButtonClicked", name);

    /// <summary>A coin video paid out.</summary>
    public void DoubleCoinreward()
    {
        AdmobManager.PayCoinVideo(Engine.Settings, Log);
        ShowCoins();
    }

    /// <summary>Another part of the menu changed the balance (a chest): the label follows.</summary>
    public void RefreshCoins() => ShowCoins();

    protected override void Update()
    {
        // Esc is each screen's own (the stack hands it to the one on top): the menu asks to quit, the garage closes.
        Orbit(Engine.Input);
        if (Engine.Settings.Get(SavedKeys.adsoff) == 1)
        {
            smartBanner?.SetActive(true);
            if (Engine.Settings.Get(SavedKeys.morvetan) == 0)
            {
                AdmobManager.instance?.HideBannerAd();
                Engine.Settings.Set(SavedKeys.morvetan, 1);
            }
        }
    }

    /// <summary>
    /// A drag with the mouse (or the right stick, or a right-button drag) is the one touch: moving, it sets the
    /// orbit's speed and pulls the view in; held still, the orbit keeps its speed; let go, it settles back to a
    /// slow turn and the view widens again. The step is per frame.
    /// </summary>
    private void Orbit(InputState input)
    {
        bool touching = input.PointerDown;
        float dx = touching && _pointerWasDown ? input.Pointer.X - _lastPointer.X : 0f;
        _pointerWasDown = input.PointerDown;
        _lastPointer = input.Pointer;
        if (input.LookDelta.X != 0f)
        {
            touching = true;
            dx += input.LookDelta.X;
        }
        float dt = Time.DeltaTime;
        if (touching && dx != 0f)
        {
            x = MathUtil.Lerp(x, Math.Clamp(dx, -2f, 2f) * cameraRotateSpeed, 3f * dt);
            if (mainCamera != null)
            {
                float fov = Math.Clamp(mainCamera.FieldOfView, 50f, 60f);
                mainCamera.FieldOfView = MathUtil.Lerp(fov, 50f, dt);
            }
        }
        else if (!touching)
        {
            x = MathUtil.Lerp(x, cameraRotateSpeed * 0.02f, 3f * dt);
            if (mainCamera != null) mainCamera.FieldOfView = MathUtil.Lerp(mainCamera.FieldOfView, 60f, dt);
        }
        if (vehicleRoot != null) Transform.RotateAround(vehicleRoot.Transform.Position, Vector3.UnitY, x);
    }
}
