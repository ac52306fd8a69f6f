using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Core;

/// <summary>The coin balance ("GameScore"): every payout goes through here so it can never wrap round.</summary>
public static class Coins
{
    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take) as one read-modify-write, safe against the ads thread.
    /// The balance stays within 0 .. int.MaxValue; a payout that would leave that range (or a stored balance
    /// already outside it) is clamped and the clamp logged. Returns the new balance.
    /// </summary>
    public static int AddCoins(this SettingsStore store, int amount, Log log)
    {
        int stored = 0, balance = 0;
        store.Transaction(s =>
        {
            stored = s.Get(SavedKeys.GameScore);
            long wanted = (long)Math.Max(stored, 0) + amount;
            balance = (int)Math.Clamp(wanted, 0L, int.MaxValue);
            s.Set(SavedKeys.GameScore, balance);
        });
        long exact = (long)stored + amount;
        if (exact != balance)
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"coins: {stored:N0} {(amount < 0 ? "-" : "+")} {Math.Abs((long)amount):N0} is outside 0 .. {int.MaxValue:N0}; the " +
                    $"balance is {balance:N0}"));
        return balance;
    }
}
