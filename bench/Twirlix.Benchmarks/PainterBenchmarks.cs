using BenchmarkDotNet.Attributes;
using SDL;
using Twirlix.Desktop.Rendering;
using Twirlix.Desktop.Tests.Rendering;

namespace Twirlix.Benchmarks;

/// <summary>
/// The window-surface painter on each kind of work the game gives it, into a 540 x 960 window; each operation is one
/// pixel painted, so the mean is the cost of a pixel. "Reference" is the painter before its fast paths, "Scalar" the
/// painter without vector instructions (as on a processor without them), "Vectors" the painter as the game runs it.
/// </summary>
public unsafe class PainterBenchmarks
{
    private PaintScenes _scenes = null!;
    private uint[] _window = null!;
    private IPainting _painter = null!;

    public enum Painter
    {
        Reference,
        Scalar,
        Vectors,
    }

    [Params(Painter.Reference, Painter.Scalar, Painter.Vectors)]
    public Painter Which { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scenes = new PaintScenes();
        _window = PaintScenes.Window(1);
        _painter = Which == Painter.Reference
            ? new ReferencePainter()
            : new FastPainter(new SurfacePainter { Vectors = Which == Painter.Vectors && SurfacePainter.VectorsSupported });
    }

    [GlobalCleanup]
    public void Cleanup() => _scenes.Dispose();

    [Benchmark(OperationsPerInvoke = PaintScenes.Width * PaintScenes.Height)]
    public void Background() => Paint(PaintKind.Background);

    [Benchmark(OperationsPerInvoke = 470 * 470)]
    public void Halo() => Paint(PaintKind.Halo);

    [Benchmark(OperationsPerInvoke = 320 * 320)]
    public void Spinner() => Paint(PaintKind.Spinner);

    [Benchmark(OperationsPerInvoke = 48 * 18 * 22)]
    public void Text() => Paint(PaintKind.Text);

    [Benchmark(OperationsPerInvoke = 200 * 120)]
    public void Tinted() => Paint(PaintKind.Tinted);

    [Benchmark(OperationsPerInvoke = PaintScenes.Width * PaintScenes.Height)]
    public void Composite() => Paint(PaintKind.Composite);

    private void Paint(PaintKind kind) =>
        _scenes.Paint(_painter, _window, kind, store: false, new SDL_Rect { x = 0, y = 0, w = PaintScenes.Width, h = PaintScenes.Height });
}
