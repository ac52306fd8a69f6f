/*
 * Checks that adding coins holds the saved balance between 0 and the largest int and logs a line
 * only when it had to clamp. The theory calls AddCoins on an in-memory store; the second test gets
 * there through a mission won in the game harness.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Core;

public class CoinsTests
{
    [Theory]
    [InlineData(100, 200, 300, false)]
    [InlineData(2_147_483_600, 600, int.MaxValue, true)]
    [InlineData(int.MaxValue, 1, int.MaxValue, true)]
    [InlineData(-2_147_483_496, 200, 200, true)] // a balance that already wrapped is counted from 0
    [InlineData(150, -400, 0, true)]
    [InlineData(0, 0, 0, false)]
    public void The_balance_stays_between_0_and_the_largest_int_and_a_clamp_is_logged(int stored, int amount, int expected, bool logged)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        store.Set(SavedKeys.GameScore, stored);
        Assert.Equal(expected, store.AddCoins(amount, log));
        Assert.Equal(expected, store.Get(SavedKeys.GameScore));
        Assert.Equal(logged, log.ContainsSince(0, "is outside 0 .. 2,147,483,647"));
    }

    [Fact]
    public void A_win_on_an_almost_full_balance_keeps_it_full_instead_of_wrapping_negative()
    {
        // The win pays 600, and 2,147,483,600 + 600 would be 553 past the largest int, so an
        // unchecked sum would wrap to a negative balance.
        using var game = new GameHarness(seed: s => s.Set(SavedKeys.GameScore, 2_147_483_600));
        game.InTown();
        game.AcceptMission(4);
        game.Frames(1);
        game.Gm.Mission_Completed_Fn(3);
        Assert.Equal(int.MaxValue, game.Store.Get(SavedKeys.GameScore));
        Assert.True(game.Log.ContainsSince(0, "coins: 2,147,483,600 + 600 is outside"));
    }
}
