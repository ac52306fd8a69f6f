using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Gameplay;

/// <summary>The end panel's "2× coins" video: watched to the end it pays the won mission's coins once more.</summary>
public sealed partial class GameManager
{
    /// <summary>The end panel's double-coins button, hidden once the win has been doubled.</summary>
    public GameObject? DoubleCoinsButton;
    private bool _winDoubled = true;

    /// <summary>A new win: its coins can be doubled once (a win that paid nothing has nothing to double).</summary>
    private void OfferDoubleCoins()
    {
        _winDoubled = mystars < 1;
        DoubleCoinsButton?.SetActive(!_winDoubled);
    }

    /// <summary>
    /// Asks for a coin video. The flags name the coin reward, so the routing pays coins and not whatever an earlier
    /// screen left in them.
    /// </summary>
    public void DoubleCoins()
    {
        var store = Engine.Settings;
        store.Set(SavedKeys.AdForCar, 0);
        store.Set(SavedKeys.AdForCoin, 1);
        store.Set(SavedKeys.AdForFuel, 0);
        AdmobManager.instance?.ShowRewardBasedVideo();
    }

    /// <summary>
    /// Pays the coin reward as a doubled win while the end panel of a win not yet doubled is up, and spends the coin
    /// flag; false (nothing paid) otherwise, and the routing pays the plain coin reward.
    /// </summary>
    public bool DoubleCoinsReward()
    {
        if (_winDoubled || M_complete_Panel == null || !M_complete_Panel.ActiveInHierarchy || mystars < 1) return false;
        _winDoubled = true;
        int won = mystars * 200;
        // The coins and the spent flag land together, so a crash between them cannot pay twice.
        Engine.Settings.Transaction(s =>
        {
            s.AddCoins(won, Log);
            s.Set(SavedKeys.AdForCoin, 0);
        });
        if (cash_on_MC != null) cash_on_MC.Text = "You won " + (2 * won).ToString(CultureInfo.InvariantCulture);
        Frontend.Toasts.Paid(this, won, "the win doubled");
        DoubleCoinsButton?.SetActive(false);
        update_cash();
        return true;
    }
}
