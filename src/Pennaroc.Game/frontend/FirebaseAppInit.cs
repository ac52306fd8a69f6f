using Pennaroc.Engine;
using Pennaroc.Game.Platform.Analytics;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Starts analytics once: asks the back end to check (and where it can, fix) what it depends on, then turns
/// collection on whatever the answer. The frame never waits for the check; a failed one is only logged.
/// </summary>
public sealed class FirebaseAppInit : Component
{
    public AnalyticsApp? app;

    /// <summary>The running check, for whoever wants to know when it is done (tests).</summary>
    public Task? Check { get; private set; }

    protected override void Start()
    {
        var sdk = Engine.Registry.Get<AnalyticsSdk>();
        if (sdk == null) return;
        var log = Log;
        // The continuation runs on a worker thread; it touches only the back end, this field and the log.
        Check = sdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            sdk.CollectionEnabled = true;
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) app = sdk.DefaultInstance;
            else log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Could not resolve all Firebase dependencies: {0}", status));
        }, TaskScheduler.Default);
    }
}
