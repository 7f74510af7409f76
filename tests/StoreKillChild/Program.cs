using System.Diagnostics;
using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

// A child process for the tests and tools/store-reliability.sh that kill it or start two of it.
//   write DIR    sets text, float and counter in rounds; prints each round once committed
//   backup DIR   the same, with a backup after every round
//   import DIR   each round exports a save of that round and imports it; prints the round once imported
//   hold DIR     takes the data folder's lock (exit 3 when taken), then adds one coin at a time, printing each total
//   coins DIR    opens the store as the game would and prints the coins it shows and the store's condition
//   repair-kill DIR STEP  opens the store as the game would and kills itself at that step of a repair
//   check DIR N  opens the store as the game would and checks it holds round N or later, whole; exit 0 when sound
//   start DIR    opens what a start opens, in its order (the lock, exit 3 with the reason when refused; the log file;
//                the store) and prints the coins it shows and the store's condition; the lines go to stderr
// Everything printed is committed: the order of the keys within a round lets the checker find a lost or torn commit.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreKillChild write|backup|import|hold|coins|check DATA_FOLDER [ROUND]");
    return 2;
}

string mode = args[0];
string folder = args[1];
if (mode == "coins")
{
    using SqlitePreferenceStore read = SqlitePreferenceStore.Open(folder, new MemoryLog());
    Console.Out.WriteLine($"{read.GetInt("COINS").ToString(CultureInfo.InvariantCulture)} {read.Condition}");
    return 0;
}

if (mode == "start")
{
    using DataFolderLock? held = DataFolderLock.TryAcquire(folder, out string why, out _);
    if (held is null)
    {
        Console.Error.WriteLine(why);
        return 3;
    }

    var told = new TextWriterLog(Console.Error);
    using var fileLog = new FileLog(Path.Combine(folder, "twirlix.log"), told: told);
    using SqlitePreferenceStore started = SqlitePreferenceStore.Open(folder, new CompositeLog(told, fileLog));
    fileLog.Info("a line of the session");
    Console.Out.WriteLine($"{started.GetInt("COINS").ToString(CultureInfo.InvariantCulture)} {started.Condition}");
    return 0;
}

if (mode == "repair-kill")
{
    // Opens the store as the game would and kills itself at the named step of the repair, as a kill -9 there would.
    using SqlitePreferenceStore repairing = SqlitePreferenceStore.Open(folder, new MemoryLog(), step =>
    {
        if (step == args[2])
        {
            Process.GetCurrentProcess().Kill();
        }
    });
    Console.Out.WriteLine($"not killed: {repairing.Condition}");
    return 0;
}

if (mode == "check")
{
    return Check(folder, int.Parse(args[2], CultureInfo.InvariantCulture));
}

using DataFolderLock? folderLock = DataFolderLock.TryAcquire(folder);
if (folderLock is null)
{
    Console.Error.WriteLine($"already running with the data folder {folder}");
    return 3;
}

var log = new MemoryLog();
using SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, log);
if (store.Condition != StoreCondition.Saved || log.Errors.Any())
{
    Console.Error.WriteLine(string.Join(Environment.NewLine, log.Errors));
    return 4;
}

// Bounded, so a child whose test went away stops by itself.
var running = Stopwatch.StartNew();
if (mode == "hold")
{
    while (running.Elapsed < TimeSpan.FromSeconds(30))
    {
        int coins = store.GetInt("COINS") + 1;
        store.SetInt("COINS", coins);
        store.Flush(TimeSpan.FromSeconds(10));
        Console.Out.WriteLine(coins.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(1);
    }

    return 0;
}

for (int round = store.GetInt("counter") + 1; running.Elapsed < TimeSpan.FromSeconds(30); round++)
{
    string text = round.ToString(CultureInfo.InvariantCulture);
    if (mode == "import")
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["text"] = PreferenceValue.OfText(text),
            ["float"] = PreferenceValue.OfFloat(round),
            ["counter"] = PreferenceValue.OfInt(round),
        };
        string path = SaveFile.Write(folder, values, DateTimeOffset.FromUnixTimeSeconds(round));
        store.Import(SaveFile.Read(path));
        File.Delete(path);
    }
    else
    {
        store.SetString("text", text);
        store.SetFloat("float", round);
        store.SetInt("counter", round);
        if (mode == "backup")
        {
            store.Backup();
        }
    }

    // Writes reach the file from the store's writer; a round is reported once it is there.
    store.Flush(TimeSpan.FromSeconds(10));
    Console.Out.WriteLine(text);
}

return 0;

static int Check(string folder, int reported)
{
    var log = new MemoryLog();
    var problems = new List<string>();
    using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, log))
    {
        if (store.Condition != StoreCondition.Saved || log.Errors.Any())
        {
            problems.Add($"opened {store.Condition}: {string.Join(" | ", log.Errors)}");
        }

        int counter = store.GetInt("counter");
        int floatRound = (int)store.GetFloat("float");
        int textRound = int.TryParse(store.GetString("text"), CultureInfo.InvariantCulture, out int t) ? t : -1;
        // Each round sets text, then float, then counter: the later keys can be at most one round behind.
        if (counter < reported || floatRound < counter || floatRound > counter + 1 || textRound < floatRound || textRound > counter + 1)
        {
            problems.Add($"reported {reported}, stored counter {counter}, float {floatRound}, text {textRound}");
        }
    }

    string backups = Path.Combine(folder, "backups");
    foreach (string backup in Directory.Exists(backups) ? Directory.GetFiles(backups, "*.db") : [])
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            string result = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            command.CommandText = "SELECT count(*) FROM prefs";
            command.ExecuteScalar();
            if (result != "ok")
            {
                problems.Add($"backup {backup}: {result}");
            }
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            problems.Add($"backup {backup}: {e.Message}");
        }
    }

    foreach (string problem in problems)
    {
        Console.Error.WriteLine(problem);
    }

    return problems.Count == 0 ? 0 : 1;
}
