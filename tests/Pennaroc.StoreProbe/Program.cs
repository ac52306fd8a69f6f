using System.Globalization;
using Pennaroc.Engine.Storage;

// Usage: Pennaroc.StoreProbe FILE KEY VALUE
// Sets KEY to VALUE, prints "set", then keeps changing another key until it is killed, so the kill lands while
// the writer is busy. It never saves or disposes on purpose: the value must reach the disk by itself.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Pennaroc.StoreProbe FILE KEY VALUE");
    return 2;
}

var store = SettingsStore.Open(args[0], new ConsoleLog());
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
