using System.Globalization;
using System.Text;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Platform.Notifications;

public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }

/// <summary>A channel notifications are sent on; importance on the scale None 0, Low 2, Default 3, High 4.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = 3);

public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public DateTime FireTime { get; init; }
}

/// <summary>
/// Local notifications for the desktop: one pending notification at most, kept in a small file in the data folder
/// so it outlives the run. It counts as delivered once its time has passed; if that happens while the game runs,
/// it goes to the desktop's notification service (when there is one) and to whoever listens to
/// <see cref="NotificationReceived"/> (the game shows it as a toast). Nothing is sent anywhere else.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notification.txt";
    /// <summary>One notification's file is a few hundred bytes; anything far larger is not ours to read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly string? _file;
    private readonly ICalendarClock _clock;
    private readonly ISystemNotifier _desktop;
    private readonly Log _log;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private Pending? _pending;
    private int _lastId;

    private sealed record Pending(int Id, string Channel, LocalNotification Notification, bool Delivered);

    /// <param name="dataFolder">Where the pending notification is kept; null keeps it in memory only.</param>
    public LocalNotifications(string? dataFolder, ICalendarClock clock, ISystemNotifier desktop, Log log)
    {
        _file = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _clock = clock;
        _desktop = desktop;
        _log = log;
        Load();
    }

    /// <summary>(identifier, title, text, channel) of a notification that came due while the game runs.</summary>
    public event Action<int, string, string, string>? NotificationReceived;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>The notification the game was started from; the desktop has no such start, so there is none.</summary>
    public int? LastIntentIdentifier => null;

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public NotificationStatus GetStatus(int id)
    {
        if (_pending == null || _pending.Id != id) return NotificationStatus.Unknown;
        return _pending.Delivered
            || _clock.LocalNow >= _pending.Notification.FireTime ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    public LocalNotification? PendingNotification => _pending?.Notification;
    public int? PendingIdentifier => _pending?.Id;

    public void Cancel(int id)
    {
        if (_pending == null || _pending.Id != id) return;
        _pending = null;
        Save();
    }

    public void CancelAll()
    {
        if (_pending == null) return;
        _pending = null;
        Save();
    }

    /// <summary>Schedules a notification on a registered channel; returns its identifier.</summary>
    public int Send(LocalNotification notification, string channelId)
    {
        if (!_channels.ContainsKey(channelId)) throw new ArgumentException($"no notification channel '{channelId}'", nameof(channelId));
        int id = ++_lastId;
        _pending = new Pending(id, channelId, notification, Delivered: false);
        Save();
        return id;
    }

    /// <summary>Delivers the pending notification once its time has come (call every frame; cheap when nothing is due).</summary>
    public void Poll()
    {
        var p = _pending;
        if (p == null || p.Delivered || _clock.LocalNow < p.Notification.FireTime) return;
        _pending = p with { Delivered = true };
        Save();
        _desktop.Show(p.Notification.Title, p.Notification.Text);
        NotificationReceived?.Invoke(p.Id, p.Notification.Title, p.Notification.Text, p.Channel);
    }

    // The file: one "key=value" a line. Texts are written with \n and \\ escaped.
    private void Save()
    {
        if (_file == null) return;
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append("last=").Append(_lastId.ToString(c)).Append('\n');
        if (_pending is { } p)
        {
            sb.Append("id=").Append(p.Id.ToString(c)).Append('\n');
            sb.Append("channel=").Append(Escape(p.Channel)).Append('\n');
            sb.Append("fire=").Append(p.Notification.FireTime.Ticks.ToString(c)).Append('\n');
            sb.Append("title=").Append(Escape(p.Notification.Title)).Append('\n');
            sb.Append("text=").Append(Escape(p.Notification.Text)).Append('\n');
            if (p.Notification.LargeIcon != null) sb.Append("largeicon=").Append(Escape(p.Notification.LargeIcon)).Append('\n');
            sb.Append("delivered=").Append(p.Delivered ? "1" : "0").Append('\n');
        }
        try
        {
            // A link at the temporary name is replaced, never written through.
            var temp = _file + ".tmp";
            using (var stream = LocalFile.OpenForWriting(temp, FileMode.Create)) stream.Write(Encoding.UTF8.GetBytes(sb.ToString()));
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Info($"could not keep the pending notification in {_file}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (_file == null || !File.Exists(_file)) return;
        try
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var line in LocalFile.ReadAllText(_file, MaxFileBytes).ReplaceLineEndings("\n").Split('\n'))
            {
                int eq = line.IndexOf('=');
                if (eq > 0) values[line[..eq]] = Unescape(line[(eq + 1)..]);
            }
            var c = CultureInfo.InvariantCulture;
            if (values.TryGetValue("last", out var last) && int.TryParse(last, NumberStyles.Integer, c, out var l))
                _lastId = Math.Max(0, l);
            if (!values.TryGetValue("id", out var idText)) return;
            if (!int.TryParse(idText, NumberStyles.Integer, c, out var id) ||
                !long.TryParse(values.GetValueOrDefault("fire"), NumberStyles.Integer, c, out var fire) ||
                fire < DateTime.MinValue.Ticks || fire > DateTime.MaxValue.Ticks)
                throw new FormatException("the pending notification's identifier or time is not a number");
            var n = new LocalNotification
            {
                Title = values.GetValueOrDefault("title", ""),
                Text = values.GetValueOrDefault("text", ""),
                LargeIcon = values.GetValueOrDefault("largeicon"),
                FireTime = new DateTime(fire, DateTimeKind.Local),
            };
            _pending = new Pending(id, values.GetValueOrDefault("channel", ""), n, values.GetValueOrDefault("delivered") == "1");
            _lastId = Math.Max(_lastId, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            _pending = null;
            _log.Info($"the pending notification in {_file} could not be read ({ex.Message}); starting without one");
        }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n");

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length) { sb.Append(s[++i] == 'n' ? '\n' : s[i]); continue; }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
