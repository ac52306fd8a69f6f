using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Short messages for the player ("No video is available right now", a reward that came due). The message lives
/// here for the whole run, so it carries over a scene change; each scene's <see cref="ToastView"/> shows it.
/// </summary>
public sealed class Toasts
{
    public const float ShowSeconds = 3.5f;

    public string Text { get; private set; } = "";
    /// <summary>Unscaled game time until which the message shows (a paused game still shows it).</summary>
    public double Until { get; private set; }
    public int Count { get; private set; }

    public void Show(GameEngine engine, string text, float seconds = ShowSeconds)
    {
        Text = text;
        Until = engine.Time.UnscaledTime + seconds;
        Count++;
        engine.Log.Info("toast: " + text);
    }

    public bool IsShowing(GameEngine engine) => Text.Length > 0 && engine.Time.UnscaledTime < Until;

    public static void Show(Component from, string text) => from.Engine.Registry.Get<Toasts>()?.Show(from.Engine, text);

    /// <summary>Every reward says on screen what it paid: "+150 coins: coin box".</summary>
    public static void Paid(Component from, int coins, string what) =>
        Show(from, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"+{coins} coins: {what}"));
}

/// <summary>The toast strip of a scene: shown while the run's <see cref="Toasts"/> has a message.</summary>
public sealed class ToastView : Component
{
    public GameObject? Strip;
    public UiText? Label;

    protected override void Update()
    {
        var toasts = Engine.Registry.Get<Toasts>();
        bool show = toasts != null && toasts.IsShowing(Engine);
        if (Strip != null && Strip.ActiveSelf != show) Strip.SetActive(show);
        if (show && Label != null && !ReferenceEquals(Label.Text, toasts!.Text)) Label.Text = toasts.Text;
    }
}
