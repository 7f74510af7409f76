using System.Numerics;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The working memory of the rasters, reused from one picture to the next while the art is drawn, and let go
/// with <see cref="Release"/> once it is done. The shared array pool would keep its largest buffers (tens of
/// megabytes) for the life of the process. Each <see cref="ArtLibrary"/> has its own; locked, as two scene builds
/// may draw from one library at once.
/// </summary>
public sealed class RasterBuffers
{
    private readonly Lock _gate = new();
    private readonly List<Vector4[]> _colours = [];
    private readonly List<float[]> _distances = [];

    /// <summary>Bytes held for reuse now.</summary>
    public long HeldBytes
    {
        get
        {
            lock (_gate)
            {
                return (_colours.Sum(b => (long)b.Length) * 16) + (_distances.Sum(b => (long)b.Length) * 4);
            }
        }
    }

    /// <summary>Drops every buffer held for reuse; the next picture allocates afresh.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _colours.Clear();
            _distances.Clear();
        }
    }

    internal Vector4[] RentColours(int length) => Rent(_colours, length);

    internal float[] RentDistances(int length) => Rent(_distances, length);

    internal void Return(Vector4[] buffer) => Return(_colours, buffer);

    internal void Return(float[] buffer) => Return(_distances, buffer);

    // The smallest held buffer that fits, else a new one of exactly this size: pictures come in few sizes, and
    // sizes rounded up to powers of two would hold up to twice the memory.
    private T[] Rent<T>(List<T[]> held, int length)
    {
        lock (_gate)
        {
            int best = -1;
            for (int i = 0; i < held.Count; i++)
            {
                if (held[i].Length >= length && (best < 0 || held[i].Length < held[best].Length))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                var buffer = held[best];
                held.RemoveAt(best);
                return buffer;
            }
        }

        return new T[length];
    }

    private void Return<T>(List<T[]> held, T[] buffer)
    {
        lock (_gate)
        {
            held.Add(buffer);
        }
    }
}
