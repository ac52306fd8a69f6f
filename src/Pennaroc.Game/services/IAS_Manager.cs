using Pennaroc.Engine;

namespace Pennaroc.Game.Services;

/// <summary>
/// The cross-promotion manager. Callers check <see cref="Instance"/> first: scenes without the feed simply have none.
/// </summary>
public sealed class IAS_Manager : Component
{
    public static IAS_Manager? Instance;

    /// <summary>Screens whose main banner is shown again from the start of its rotation.</summary>
    public int MainBannerResets { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ResetMainBanners() => MainBannerResets++;
}
