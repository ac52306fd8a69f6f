/*
 * Checks that a transaction takes effect as a whole or not at all, in memory and in the saved
 * file, and that it keeps other threads out between a read and the write based on it. The store
 * passes itself to the callback, whose reads see the writes made so far; an exception from the
 * callback undoes them and reaches the caller. Save and Dispose belong outside the callback.
 */
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

/// <summary>Related writes as one change; the kill test with a real process is in <see cref="CrashTests"/>.</summary>
public sealed class TransactionTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly RecordingLog _log = new();
    private string FilePath => _dir.File("settings.txt");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_transaction_that_throws_leaves_the_store_as_it_was_in_memory_and_on_disk()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        store.SetInt("coins", 100);
        store.SetString("claimed", "never");
        Assert.True(store.Save());

        var thrown = Assert.Throws<InvalidDataException>(() => store.Transaction(s =>
        {
            s.SetInt("coins", s.GetInt("coins", 0) + 200);
            // The nested transaction ends normally, yet its write must be undone as well when the
            // outer one throws.
            s.Transaction(inner => inner.SetString("claimed", "today"));
            // The second write to this key: undoing has to go back to the 100 from before the
            // transaction, not to the 300 set two steps earlier.
            s.SetInt("coins", 999);
            s.SetInt("new key", 1);
            Assert.Equal(999, s.GetInt("coins", 0)); // reads inside see the writes so far
            throw new InvalidDataException("the purchase was refused");
        }));
        Assert.Equal("the purchase was refused", thrown.Message);

        Assert.Equal(100, store.GetInt("coins", 0));
        Assert.Equal("never", store.GetString("claimed", ""));
        Assert.Equal(-1, store.GetInt("new key", -1));
        // Saving afterwards shows that no undone value was still waiting to be written.
        Assert.True(store.Save());
        var saved = StoreFiles.Read(FilePath)!;
        Assert.Equal(100, saved["coins"]);
        Assert.Equal("never", saved["claimed"]);
        Assert.False(saved.ContainsKey("new key"));

        // The same store must accept a new transaction after the failed one, and this time both
        // changes are kept.
        store.Transaction(s => { s.SetInt("coins", 300); s.SetString("claimed", "today"); });
        Assert.True(store.Save());
        Assert.Equal(300, StoreFiles.Read(FilePath)!["coins"]);
        Assert.Equal("today", StoreFiles.Read(FilePath)!["claimed"]);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Save_or_Dispose_inside_a_transaction_is_refused_because_waiting_would_let_the_writer_in()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        store.Transaction(s =>
        {
            s.SetInt("a", 1);
            Assert.Throws<InvalidOperationException>(() => s.Save());
            Assert.Throws<InvalidOperationException>(() => s.Dispose());
            // Set after the two refusals, to show that they leave the transaction usable and that
            // its later writes are kept.
            s.SetInt("b", 1);
        });
        Assert.True(store.Save()); // outside it is fine again
        Assert.Equal(1, StoreFiles.Read(FilePath)!["b"]);
    }

    [Fact]
    public void Read_modify_writes_from_two_threads_never_lose_an_increment()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        const int perThread = 5000;
        // Runs on both threads. If the read and the write were not one step, both could read 41
        // and both write 42, losing an increment.
        void AddCoins()
        {
            for (int i = 0; i < perThread; i++)
                store.Transaction(s => { s.SetInt("coins", s.GetInt("coins", 0) + 1); s.SetInt("rewards", s.GetInt("rewards", 0) + 1); });
        }
        var other = new Thread(AddCoins);
        other.Start();
        // The test's own thread is the second worker, so the total must be 2 * 5000 = 10000.
        AddCoins();
        other.Join();
        Assert.Equal(2 * perThread, store.GetInt("coins", 0));
        Assert.True(store.Save());
        // The file is checked through the second counter, so both writes of the transaction are
        // covered.
        Assert.Equal(2 * perThread, StoreFiles.Read(FilePath)!["rewards"]);
    }
}
