using BenchmarkDotNet.Attributes;
using Twirlix.Desktop.Fonts;

namespace Twirlix.Benchmarks;

/// <summary>
/// Reading a bundled font as every start does (the whole file, its tables and its character map), beside the window
/// being made. TWIRLIX_BENCH_FONTS names another folder of the same files, to weigh another subset against these.
/// </summary>
[MemoryDiagnoser]
public class FontLoadBenchmarks
{
    private string _path = "";

    [Params("twirlix-cjk.ttf", "twirlix-fallback.ttf")]
    public string File { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        string fonts = Environment.GetEnvironmentVariable("TWIRLIX_BENCH_FONTS") is { Length: > 0 } other ? other : NewGlyphBenchmarks.FontDirectory();
        _path = Path.Combine(fonts, File);
    }

    [Benchmark]
    public int Load()
    {
        using var face = FontFace.Load(_path);
        return face.Codepoints.Count;
    }
}
