/*
 * Times one write and one read against a SQLite store in a uniquely named temporary folder, which
 * cleanup deletes after disposing the store.
 */
using BenchmarkDotNet.Attributes;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Benchmarks;

/// <summary>One committed write and one read of the game's store, on a real file.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "twirlix-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqlitePreferenceStore.Open(_folder, new MemoryLog());
        _store.SetInt("COINS", 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The counter rises before each write, so successive calls store 1, 2, 3 and never repeat the
    /// value just written.
    /// </summary>
    [Benchmark]
    public void CommittedWrite() => _store.SetInt("COINS", ++_value);

    [Benchmark]
    public int Read() => _store.GetInt("COINS");
}
