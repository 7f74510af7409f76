namespace Twirlix.Game.Presentation.Art;

/// <summary>An axis-aligned box in sprite units that holds every point a shape covers.</summary>
public readonly record struct ArtBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static ArtBounds Around(float x, float y, float radius) => new(x - radius, y - radius, x + radius, y + radius);

    public ArtBounds Union(ArtBounds other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public ArtBounds Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
}
