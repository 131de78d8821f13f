using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;

// Usage: StoreWriter FOLDER. Writes "Counter" then "Mirror" with rising values until killed,
// so a kill can land in the middle of either write. Prints "ready" once the first pair is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter FOLDER");
    return 2;
}
var store = new JsonFileIntStore(args[0], new DebugLog(Console.Error));
int start = store.Read("Counter");
for (int i = start + 1; ; i++)
{
    store.Write("Counter", i);
    store.Write("Mirror", i);
    if (i == start + 1) Console.WriteLine("ready");
}
