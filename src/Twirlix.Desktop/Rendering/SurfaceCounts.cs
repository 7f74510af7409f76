namespace Twirlix.Desktop.Rendering;

/// <summary>What the window surface's frames drew and showed: frames drawn, rectangles, pixels painted (each graphic's area within each rectangle, and the clearing) and pixels presented.</summary>
internal readonly record struct SurfaceCounts(long Frames, long Rectangles, long Painted, long Presented)
{
    public SurfaceCounts Add(int rectangles, long painted, long presented) =>
        new(Frames + 1, Rectangles + rectangles, Painted + painted, Presented + presented);

    public SurfaceCounts Since(SurfaceCounts start) =>
        new(Frames - start.Frames, Rectangles - start.Rectangles, Painted - start.Painted, Presented - start.Presented);
}
