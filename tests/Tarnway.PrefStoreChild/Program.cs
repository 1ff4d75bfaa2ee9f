using Tarnway.Platform;

// Usage: Tarnway.PrefStoreChild <directory> [--lock]
// Sets keys a, b and c to 1, 2, 3, ... in that order, forever. Prints "ready" once the first
// triple is on disk, so the parent knows a file exists before it kills this process. With --lock
// it first claims the data folder as the game does, and prints "held" and exits 5 when it cannot.
if (args.Length is not (1 or 2) || args.Length == 2 && args[1] != "--lock")
{
    Console.Error.WriteLine("usage: Tarnway.PrefStoreChild <directory> [--lock]");
    return 2;
}

using var folder = args.Length == 2 ? DataFolderLock.Take(args[0]) : null;
if (folder is { Claim: not DataFolderClaim.Owned })
{
    Console.Out.WriteLine(folder.Claim == DataFolderClaim.HeldByAnotherCopy ? "held" : "unavailable: " + folder.Problem);
    return 5;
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
