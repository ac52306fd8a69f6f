using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Services;

/// <summary>
/// What a watched rewarded ad pays. The screen that asked for the ad stored the three flags first; each flag that
/// is exactly 1 pays its reward, so one ad can pay more than one. The coin flag is spent by its payout; the others
/// stay as they are.
/// </summary>
public sealed partial class AdmobManager
{
    public const int CoinVideoReward = 200;

    public void AllRewardsOnWatchingRewardedAds()
    {
        var store = Engine.Settings;
        if (store.Get(SavedKeys.AdForCar) == 1)
        {
            TruckVideoReward(store);
            store.Save();
        }
        if (store.Get(SavedKeys.AdForCoin) == 1)
        {
            CoinReward(store);
            store.Save();
        }
        if (store.Get(SavedKeys.AdForFuel) == 1)
        {
            store.Set(SavedKeys.ads_for_fuel, 1);
            store.Save();
            // The tank fills at once when the driving screen is there to show it.
            Live(GameManager.instance)?.RewardedFuel();
        }
    }

    /// <summary>A singleton of this run that is still in its scene, or null (its scene has gone).</summary>
    private T? Live<T>(T? component) where T : Component =>
        component != null && component.Engine == Engine && !component.GameObject.IsDestroyed ? component : null;

    /// <summary>
    /// A truck video counts towards the garage. With the menu there the garage shows it at once; with the menu gone
    /// (a flag left from an earlier garage video) the count still goes up and the next video is still loaded.
    /// </summary>
    private void TruckVideoReward(SettingsStore store)
    {
        if (Live(MainMenu_handler.instance) is { } menu)
        {
            menu.RewardForCar();
            return;
        }
        CountTruckVideo(store);
        RequestRewardedVideo();
    }

    /// <summary>The coins a coin video pays: a won mission's pay again on its end panel, else 200.</summary>
    private void CoinReward(SettingsStore store)
    {
        if (Live(GameManager.instance)?.DoubleCoinsReward() == true) return;
        if (Live(MainMenu_handler.instance) is { } menu) menu.DoubleCoinreward();
        else PayCoinVideo(store, Log);
        Toasts.Paid(this, CoinVideoReward, "coin video");
    }

    public static void CountTruckVideo(SettingsStore store) =>
        store.Set(SavedKeys.TotalWatchedVideos, store.Get(SavedKeys.TotalWatchedVideos) + 1);

    /// <summary>
    /// The coin video's 200 coins, "home" = 0 and the spent coin flag reach the disk together: a flag left set would
    /// pay 200 coins again with every later video (a fuel video in the town).
    /// </summary>
    public static void PayCoinVideo(SettingsStore store, Log log) => store.Transaction(s =>
    {
        s.AddCoins(CoinVideoReward, log);
        s.Set(SavedKeys.home, 0);
        s.Set(SavedKeys.AdForCoin, 0);
    });
}
