using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Services;

/// <summary>
/// What a watched rewarded ad pays. The screen that asked for the ad stored the three flags first; each flag that
/// is exactly 1 pays its reward, so one ad can pay more than one. The flags stay as they are.
/// </summary>
public sealed partial class AdmobManager
{
    public const int CoinVideoReward = 200;

    public void AllRewardsOnWatchingRewardedAds()
    {
        var store = Engine.Settings;
        if (store.Get(SavedKeys.AdForCar) == 1)
        {
            RewardForCar(store);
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
            // The tank fills at once when the gameplay screen is there to show it.
            GameManager.instance?.RewardedFuel();
        }
    }

    /// <summary>A truck video counts towards the garage's video unlocks and the next video is loaded.</summary>
    private void RewardForCar(Pennaroc.Engine.Storage.SettingsStore store)
    {
        store.Set(SavedKeys.TotalWatchedVideos, store.Get(SavedKeys.TotalWatchedVideos) + 1);
        RequestRewardedVideo();
    }

    private static void CoinReward(Pennaroc.Engine.Storage.SettingsStore store)
    {
        store.Set(SavedKeys.GameScore, store.Get(SavedKeys.GameScore) + CoinVideoReward);
        store.Set(SavedKeys.home, 0);
    }
}
