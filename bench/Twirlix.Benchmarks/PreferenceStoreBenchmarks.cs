using BenchmarkDotNet.Attributes;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Benchmarks;

/// <summary>
/// The game's store on a real file: what a write costs the game's thread (the value is shown and handed to the
/// writer), what it costs until it is committed in the file, and a read.
/// </summary>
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

    [Benchmark]
    public void WriteOnTheGameThread() => _store.SetInt("COINS", ++_value);

    [Benchmark]
    public bool CommittedWrite()
    {
        _store.SetInt("COINS", ++_value);
        return _store.Flush(TimeSpan.FromSeconds(30));
    }

    [Benchmark]
    public int Read() => _store.GetInt("COINS");
}
