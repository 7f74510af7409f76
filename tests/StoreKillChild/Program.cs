using System.Diagnostics;
using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

// Writes preferences in a loop until it is killed, for the test that kills it mid-write.
// After every round it prints the round's number: everything up to that number has been committed.
// The order of the keys within a round lets the test check that commits land in the order they were made.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKillChild DATA_FOLDER");
    return 2;
}

var log = new MemoryLog();
using SqlitePreferenceStore store = SqlitePreferenceStore.Open(args[0], log);
if (!store.IsPersistent || log.Errors.Any())
{
    Console.Error.WriteLine(string.Join(Environment.NewLine, log.Errors));
    return 3;
}

int start = store.GetInt("counter");
// Bounded, so a child whose test went away stops by itself.
var running = Stopwatch.StartNew();
for (int round = start + 1; running.Elapsed < TimeSpan.FromSeconds(30); round++)
{
    store.SetString("text", round.ToString(CultureInfo.InvariantCulture));
    store.SetFloat("float", round);
    store.SetInt("counter", round);
    Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
}

return 0;
