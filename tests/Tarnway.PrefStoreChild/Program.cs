using Tarnway.Platform;

// Usage: Tarnway.PrefStoreChild <directory>
// Sets keys a, b and c to 1, 2, 3, ... in that order, forever. Prints "ready" once the first
// triple is on disk, so the parent knows a file exists before it kills this process.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tarnway.PrefStoreChild <directory>");
    return 2;
}

using var log = new Log(null, echoToStderr: false);
var store = PrefStore.Open(args[0], log);
int i = store.GetInt("a", 0);
bool announced = false;
while (true)
{
    i++;
    store.SetInt("a", i);
    store.SetInt("b", i);
    store.SetInt("c", i);
    if (!announced)
    {
        store.Flush();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
