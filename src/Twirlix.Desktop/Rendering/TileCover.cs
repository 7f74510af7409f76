namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Which square tiles of a picture hold a visible texel, counting one texel around each tile: linear filtering
/// reads that far, so a pixel drawn from a tile left out would have come out wholly transparent. Drawing only the
/// tiles that hold something spares a software rasterizer the clear corners and gaps of a large sprite.
/// </summary>
internal sealed class TileCover
{
    public const int Tile = 32;

    // Below this size, or with nearly every tile full, one quad is cheaper than many.
    private const int SmallestSide = 64;
    public const float MostlyFull = 0.85f;

    private readonly bool[] _full;

    private TileCover(int width, int height, int columns, int rows, bool[] full, int count)
    {
        Width = width;
        Height = height;
        Columns = columns;
        Rows = rows;
        _full = full;
        Count = count;
    }

    public int Width { get; }

    public int Height { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Tiles that hold something.</summary>
    public int Count { get; }

    public bool Holds(int column, int row) => _full[(row * Columns) + column];

    /// <summary>
    /// The cover of tightly packed RGBA rows, or null when it would leave out too little to pay: when more than
    /// <paramref name="mostlyFull"/> of the tiles hold something.
    /// </summary>
    public static TileCover? Of(ReadOnlySpan<byte> rgba, int width, int height, float mostlyFull = MostlyFull)
    {
        if (Math.Min(width, height) < SmallestSide)
        {
            return null;
        }

        int columns = (width + Tile - 1) / Tile;
        int rows = (height + Tile - 1) / Tile;
        var full = new bool[columns * rows];
        for (int y = 0; y < height; y++)
        {
            int rowFrom = Math.Max(0, y - 1) / Tile;
            int rowTo = Math.Min(height - 1, y + 1) / Tile;
            int line = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (rgba[line + (x * 4) + 3] == 0)
                {
                    continue;
                }

                int columnFrom = Math.Max(0, x - 1) / Tile;
                int columnTo = Math.Min(width - 1, x + 1) / Tile;
                for (int r = rowFrom; r <= rowTo; r++)
                {
                    full[(r * columns) + columnFrom] = true;
                    full[(r * columns) + columnTo] = true;
                }
            }
        }

        int count = 0;
        foreach (bool f in full)
        {
            count += f ? 1 : 0;
        }

        return count > full.Length * mostlyFull ? null : new TileCover(width, height, columns, rows, full, count);
    }
}
