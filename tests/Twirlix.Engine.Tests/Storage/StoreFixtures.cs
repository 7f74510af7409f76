/*
 * Prepares store files for the storage tests. SaveCoins produces a sound store with a backup
 * through the store itself, and Break then replaces or damages the file in a named way. Sql and
 * Run do the work that needs a raw database connection or another program, and fail the test when
 * it does not succeed.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

/// <summary>Ways a store file goes bad, made the way they happen, for the repair and kill tests.</summary>
internal static class StoreFixtures
{
    public static readonly DateTimeOffset Day1 = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    public static void Break(string kind, string file)
    {
        switch (kind)
        {
            case "zero length":
                File.WriteAllBytes(file, []);
                break;
            case "random bytes":
                // The bytes come from a formula, so each run sees the same file. They begin 0,
                // 239, which is not the SQLite header. A missing file is created.
                File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)((i * 7919) ^ (i >> 3))).ToArray());
                break;
            case "truncated":
                byte[] whole = File.ReadAllBytes(file);
                File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
                break;
            case "damaged page":
                using (FileStream stream = File.OpenWrite(file))
                {
                    // OpenWrite does not truncate, so bytes 0 to 4095, with the SQLite header,
                    // stay intact and just bytes 4096 to 8191 are overwritten.
                    stream.Seek(4096, SeekOrigin.Begin);
                    stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }

                break;
            case "foreign database":
                File.Delete(file);
                // This is a valid SQLite database without a prefs table, so a check of the file
                // format alone would accept it.
                Sql(file, "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT)", "INSERT INTO scores VALUES (1, 'a')");
                break;
            case "a socket":
                File.Delete(file);
                // A socket of this process would be removed when closed; one of another process stays behind.
                Run("python3", "-c", "import socket, sys; socket.socket(socket.AF_UNIX).bind(sys.argv[1])", file);
                break;
            case "deleted":
                File.Delete(file);
                break;
            default:
                // Kinds not listed above, such as "a folder" or "a named pipe", are made by
                // FileKinds.
                FileKinds.Put(kind, file);
                break;
        }
    }

    /// <summary>Opens the store at <paramref name="now"/>, sets the coins and closes it (which backs it up).</summary>
    public static void SaveCoins(string folder, int coins, ManualTimeProvider time, DateTimeOffset now)
    {
        time.Now = now;
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, new Twirlix.Engine.Logging.MemoryLog(), time);
        Assert.True(store.IsPersistent);
        store.SetInt("COINS", coins);
    }

    public static void Sql(string file, params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        foreach (string statement in statements)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
    }

    public static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        // Reading the errors to their end before waiting keeps a child that fills the pipe from
        // blocking forever.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed: {errors}");
    }
}
