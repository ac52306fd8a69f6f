using System.Globalization;
using Pennaroc.Engine.Storage;

// Usage: Pennaroc.StoreProbe FILE KEY VALUE
//        Pennaroc.StoreProbe FILE --pairs together|apart
// The first form sets KEY to VALUE, prints "set", then keeps changing another key until it is killed, so the
// kill lands while the writer is busy. The second keeps writing two related keys, pair.a then pair.b, to the
// same number, in one transaction ("together") or as two plain writes with a pause between ("apart"); it prints
// "set" once the first pair is written. Neither form saves or disposes on purpose: the values must reach the
// disk by themselves.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Pennaroc.StoreProbe FILE KEY VALUE | FILE --pairs together|apart");
    return 2;
}

var store = SettingsStore.Open(args[0], new ConsoleLog());
if (args[1] == "--pairs")
{
    bool together = args[2] switch
    {
        "together" => true,
        "apart" => false,
        _ => throw new ArgumentException("--pairs takes together or apart"),
    };
    for (int i = 0; ; i++)
    {
        int n = i;
        if (together)
        {
            store.Transaction(s =>
            {
                s.SetInt("pair.a", n);
                Thread.Sleep(10); // the writer wants in right now; it must wait for the pair
                s.SetInt("pair.b", n);
            });
        }
        else
        {
            store.SetInt("pair.a", n);
            Thread.Sleep(10);
            store.SetInt("pair.b", n);
        }
        if (i == 0)
        {
            Console.Out.WriteLine("set");
            Console.Out.Flush();
        }
        Thread.Sleep(1);
    }
}

store.SetInt(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
Console.Out.WriteLine("set");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    store.SetInt("probe.churn", i);
    store.SetString("probe.text", i % 2 == 0 ? "even\tline\nbreak" : "odd");
    Thread.Sleep(1);
}

sealed class ConsoleLog : IStoreLog
{
    public void Info(string line) => Console.Error.WriteLine(line);
    public void Error(string line) => Console.Error.WriteLine("ERROR " + line);
}
