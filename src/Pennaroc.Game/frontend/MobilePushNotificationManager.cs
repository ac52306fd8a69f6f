using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Notifications;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The one local notification that says the next daily chest is ready: scheduled for the moment it will be,
/// replacing any earlier one, and removed at start once it has been delivered.
/// </summary>
public sealed class MobilePushNotificationManager : Component
{
    [ThreadStatic] public static MobilePushNotificationManager? Instance;

    public const string ChannelId = "channel_id";
    public const string Title = "CLAIM REWARD!";
    public const string Text = "YOUR DAILY REWARD IS READY!";

    private Action<int, string, string, string>? _received;

    /// <summary>The identifier of the last scheduled notification ("identifier" in the store).</summary>
    public int identifier
    {
        get => Engine.Settings.Get(SavedKeys.identifier);
        set => Engine.Settings.Set(SavedKeys.identifier, value);
    }

    private LocalNotifications? Package => Engine.Registry.Get<LocalNotifications>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_received != null && Package is { } package) package.NotificationReceived -= _received;
    }

    protected override void Start() => InitializedPushNotification();

    public void InitializedPushNotification()
    {
        var package = Package;
        if (package == null) return;
        RegisterChannel(package);
        int id = identifier;
        if (package.GetStatus(id) == NotificationStatus.Delivered) package.Cancel(id);
    }

    private static void RegisterChannel(LocalNotifications package) =>
        package.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", Importance: 3));

    public void SendNotification(int seconds)
    {
        var package = Package;
        if (package == null) return;
        // The daily reward may ask before this component's own start has run.
        if (!package.Channels.ContainsKey(ChannelId)) RegisterChannel(package);
        package.CancelAll();
        var notification = new LocalNotification
        {
            Title = Title,
            Text = Text,
            LargeIcon = "app_icon_large",
            FireTime = Engine.Calendar.LocalNow.AddSeconds(seconds),
        };
        identifier = package.Send(notification, ChannelId);
        _received ??= OnNotificationReceived;
        // Subscribed again on every send, as the package expects; the same handler is never added twice.
        package.NotificationReceived -= _received;
        package.NotificationReceived += _received;
        if (package.LastIntentIdentifier != null) Log.Info("App was opened with notification!");
    }

    private void OnNotificationReceived(int id, string title, string text, string channel) =>
        Log.Info("Notification received : " + id.ToString(CultureInfo.InvariantCulture) + "\n" +
                 "\n Notification received: " + "\n .Title: " + title + "\n .Body: " + text + "\n .Channel: " + channel);
}
