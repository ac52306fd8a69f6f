using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// The ads layer's object in the scene: it outlives scene loads (like the SDK it stands for) and is the clock
/// the SDK's loads run on, in game time.
/// </summary>
public sealed class MobileAdsHost : Component, IAdScheduler
{
    private readonly List<(double due, long order, Action callback)> _due = new();
    private readonly List<Action> _firing = new();
    private long _order;

    /// <summary>The SDK's settings, so a script can make loads fail ("call MobileAds SetLoadsFail true").</summary>
    public MobileAdsOptions Options = new();

    public double Now => Engine.Time.Time;
    public int Pending => _due.Count;

    public void SetLoadsFail(bool fail) => Options.FailLoads = fail;

    protected override void Awake() => Engine.DontDestroyOnLoad(GameObject);

    public void After(float seconds, Action callback) => _due.Add((Now + Math.Max(0f, seconds), _order++, callback));

    protected override void Update()
    {
        if (_due.Count == 0) return;
        double now = Now;
        // Callbacks may schedule more work; that waits for the next frame.
        _firing.Clear();
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        int n = 0;
        while (n < _due.Count && _due[n].due <= now) _firing.Add(_due[n++].callback);
        if (n == 0) return;
        _due.RemoveRange(0, n);
        for (int i = 0; i < _firing.Count; i++) _firing[i]();
        _firing.Clear();
    }
}
