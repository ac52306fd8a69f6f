using Pennaroc.Engine;
using Pennaroc.Game.Platform.Notifications;

namespace Pennaroc.Game.Frontend;

/// <summary>Lets a notification come due in any scene; the player sees it as a toast over the game.</summary>
public sealed class NotificationWatch : Component
{
    private LocalNotifications? _package;
    private Action<int, string, string, string>? _onReceived;

    protected override void OnEnable()
    {
        _package = Engine.Registry.Get<LocalNotifications>();
        if (_package == null) return;
        _onReceived ??= (_, title, text, _) => Toasts.Show(this, title + " " + text);
        _package.NotificationReceived += _onReceived;
    }

    protected override void OnDisable()
    {
        if (_package != null && _onReceived != null) _package.NotificationReceived -= _onReceived;
    }

    protected override void Update() => _package?.Poll();
}
