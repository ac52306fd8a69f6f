using System.Text;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services.CrossPromotion;
using SharpFuzz;

return FuzzTargets.Run(args);

/// <summary>
/// The parsers that read what the player or the network hands the game. Each target turns any input into either a
/// result or the parser's own refusal; anything else (an exception escaping, a settings file that does not read back
/// as it was written) is a crash for the fuzzer.
/// </summary>
internal static class FuzzTargets
{
    private static readonly Dictionary<string, Action<byte[]>> Targets = new(StringComparer.Ordinal)
    {
        ["store"] = Store,
        ["script"] = Script,
        ["feed"] = Feed,
        ["png"] = Png,
    };

    public static int Run(string[] args)
    {
        if (args.Length < 1 || !Targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: Pennaroc.Fuzz {string.Join("|", Targets.Keys)} [--replay FILE_OR_DIR...]\n" +
                "  without --replay it runs under afl-fuzz (see fuzz/README.md); with it, each file once, in process");
            return 2;
        }
        if (args.Length > 1 && args[1] == "--replay")
            return Replay(target, args.Skip(2));
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }

    /// <summary>Runs saved inputs (a corpus, a crash afl kept) through a target and says which fail.</summary>
    private static int Replay(Action<byte[]> target, IEnumerable<string> paths)
    {
        int ran = 0, failed = 0;
        foreach (var path in paths)
        {
            var files = Directory.Exists(path) ? Directory.GetFiles(path) : [path];
            foreach (var file in files)
            {
                ran++;
                try { target(File.ReadAllBytes(file)); }
                catch (Exception ex)
                {
                    failed++;
                    Console.WriteLine($"{file}: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        Console.WriteLine($"replay: {ran - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A settings file: read it; when it reads, what it holds must survive being written and read again.</summary>
    internal static void Store(byte[] bytes)
    {
        var first = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!SettingsFileFormat.TryParse(bytes, first, out _)) return;
        var sorted = first.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToArray();
        var sb = new StringBuilder();
        SettingsFileFormat.Write(sb, sorted);
        var again = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!SettingsFileFormat.TryParse(SettingsFileFormat.Encode(sb), again, out var problem))
            throw new InvalidDataException($"a file that read does not read back after writing: {problem}");
        if (again.Count != first.Count || first.Any(kv => !again.TryGetValue(kv.Key, out var v) || !v.Equals(kv.Value)))
            throw new InvalidDataException("a file that read holds other values after writing and reading it back");
    }

    /// <summary>An automation script: it parses or is refused with a script error naming its line.</summary>
    internal static void Script(byte[] bytes)
    {
        try { ScriptRunner.Parse(Encoding.UTF8.GetString(bytes), GameInput.Catalog, "fuzz"); }
        catch (ScriptParseException) { }
    }

    /// <summary>A cross-promotion feed: it parses or is refused with a reason; no exception escapes.</summary>
    internal static void Feed(byte[] bytes)
    {
        var feed = PromoFeed.Parse(Encoding.UTF8.GetString(bytes), "https://promo.example/ad/1.json", out var problem);
        if (feed == null && problem == null) throw new InvalidDataException("a refused feed gave no reason");
        if (feed == null) return;
        foreach (var slot in feed.Slots)
        {
            PromoFeed.SplitStamp(slot.imgurl);
            if (slot.Screen < 0) throw new InvalidDataException($"slot {slot.slotid} has screen {slot.Screen}");
        }
    }

    /// <summary>
    /// A downloaded picture: the whole-stream check passes it or gives a reason, never throws, and never passes a
    /// picture whose header the game would not take.
    /// </summary>
    internal static void Png(byte[] bytes)
    {
        var problem = Texture.Verify(bytes);
        if (problem == null && Texture.Decode(bytes) == null)
            throw new InvalidDataException("a picture passed the check but its header is refused");
    }
}
