using BenchmarkDotNet.Attributes;
using Twirlix.Engine.Logging;

namespace Twirlix.Benchmarks;

/// <summary>
/// One line to the log file (opened, locked, appended, closed for each line; rotating at 1 MB) and one repeat,
/// which is only counted.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private string _folder = null!;
    private FileLog _log = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "twirlix-bench-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _log = new FileLog(Path.Combine(_folder, "twirlix.log"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Each line differs, so every one is written; two alternating lines would be folded as a repeat.
    [Benchmark]
    public void NewLine() => _log.Info("GameController.SetGame: line " + _n++);

    [Benchmark]
    public void RepeatedLine() => _log.Error("SpinnerControl.Update: IOException: No space left on device");
}
