namespace Pennaroc.Game.Core;

/// <summary>
/// Every row of the settings screen, in screen order. A new setting is one more line here: its key (under "opt."),
/// section, label, default and range, and the step that puts it into effect.
/// </summary>
public static class OptionTable
{
    public const string SoundSection = "Sound";
    public const string DisplaySection = "Display";
    public const string GameplaySection = "Gameplay";

    public static readonly OptionRow MasterVolume = OptionRow.Slider("opt.volume.master", SoundSection, "Master volume", 100, 0, 100, 10,
        "%", (e, _) => PlayerAudio.Apply(e));
    public static readonly OptionRow MusicVolume = OptionRow.Slider("opt.volume.music", SoundSection, "Music", 70, 0, 100, 10, "%",
        (e, v) => e.Audio.SetChannelVolume(SoundChannels.Music, v / 100f));
    public static readonly OptionRow EffectsVolume = OptionRow.Slider("opt.volume.effects", SoundSection, "Effects", 100, 0, 100, 10, "%",
        (e, v) => e.Audio.SetChannelVolume(SoundChannels.Effects, v / 100f));
    public static readonly OptionRow SirenVolume = OptionRow.Slider("opt.volume.siren", SoundSection, "Siren", 100, 0, 100, 10, "%",
        (e, v) => e.Audio.SetChannelVolume(SoundChannels.Siren, v / 100f));

    /// <summary>The host switches the window; the game only keeps the choice.</summary>
    public static readonly OptionRow Fullscreen = OptionRow.Toggle("opt.display.fullscreen", DisplaySection, "Fullscreen", false);
    public static readonly string[] WindowSizes = ["1280 × 720", "1366 × 768", "1600 × 900", "1920 × 1080"];
    public static readonly OptionRow WindowSize = OptionRow.Choice("opt.display.window", DisplaySection, "Window size", 0, WindowSizes);
    public static readonly OptionRow UiScale = OptionRow.Slider("opt.display.uiscale", DisplaySection, "Interface scale", 100, 70, 130, 10,
        "%", (e, v) => e.Ui.UserScale = v / 100f);

    public static readonly string[] CameraViews = ["Far", "Near"];
    /// <summary>Which chase view the driving camera uses (the camera key switches it too).</summary>
    public static readonly OptionRow CameraView = OptionRow.Choice("opt.camera.view", GameplaySection, "Chase camera", 0, CameraViews);
    /// <summary>On-foot mouse look: degrees turned per 100 pixels of mouse movement is scaled by this.</summary>
    public static readonly OptionRow MouseSensitivity = OptionRow.Slider("opt.mouse.sensitivity", GameplaySection, "Mouse sensitivity",
        100, 25, 300, 25, "%");
    public static readonly OptionRow InvertMouseY = OptionRow.Toggle("opt.mouse.invert", GameplaySection, "Invert mouse up / down", false);

    /// <summary>
    /// The truck's driving help: it eases into a held turn and keeps the truck off the kerbs unless steered there on
    /// purpose (read by the truck every step). Off, the truck does only what the keys say.
    /// </summary>
    public static readonly OptionRow DrivingHelp = OptionRow.Toggle("opt.driving.help", GameplaySection, "Driving help", true);
    /// <summary>The minimap keeps north at the top instead of turning with the truck.</summary>
    /// <summary>Read by the minimap itself every frame, so it holds in every town at once.</summary>
    public static readonly OptionRow MinimapNorthUp = OptionRow.Toggle("opt.minimap.northup", GameplaySection, "Minimap north up", false);
    /// <summary>The game pauses when its window loses the focus (read by the pause watch in the town).</summary>
    public static readonly OptionRow PauseOnFocusLoss = OptionRow.Toggle("opt.focus.pause", GameplaySection,
        "Pause when the window loses focus", true);
    /// <summary>The light bar flashes slower and dimmer (read by the lights themselves).</summary>
    public static readonly OptionRow ReducedStrobe = OptionRow.Toggle("opt.lights.reduced", DisplaySection, "Reduced strobe (light bar)",
        false);

    public static readonly OptionRow[] All =
    [
        MasterVolume, MusicVolume, EffectsVolume, SirenVolume,
        Fullscreen, WindowSize, UiScale, QualityPresets.Row, ReducedStrobe,
        DrivingHelp, CameraView, MouseSensitivity, InvertMouseY, MinimapNorthUp, PauseOnFocusLoss,
    ];

    /// <summary>Width and height of a window size choice.</summary>
    public static (int Width, int Height) WindowSizeOf(int index) => index switch
    {
        1 => (1366, 768),
        2 => (1600, 900),
        3 => (1920, 1080),
        _ => (1280, 720),
    };
}
