using System.Numerics;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The working memory of the rasters, reused from one picture to the next while the art is drawn, and let go
/// with <see cref="Release"/> once it is done. The shared array pool would keep its largest buffers (tens of
/// megabytes) for the life of the process.
/// </summary>
public static class RasterBuffers
{
    private static readonly Lock Gate = new();
    private static readonly List<Vector4[]> Colours = [];
    private static readonly List<float[]> Distances = [];

    /// <summary>Bytes held for reuse now.</summary>
    public static long HeldBytes
    {
        get
        {
            lock (Gate)
            {
                return (Colours.Sum(b => (long)b.Length) * 16) + (Distances.Sum(b => (long)b.Length) * 4);
            }
        }
    }

    /// <summary>Drops every buffer held for reuse; the next picture allocates afresh.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            Colours.Clear();
            Distances.Clear();
        }
    }

    internal static Vector4[] RentColours(int length) => Rent(Colours, length);

    internal static float[] RentDistances(int length) => Rent(Distances, length);

    internal static void Return(Vector4[] buffer) => Return(Colours, buffer);

    internal static void Return(float[] buffer) => Return(Distances, buffer);

    // The smallest held buffer that fits, else a new one of exactly this size: pictures come in few sizes, and
    // sizes rounded up to powers of two would hold up to twice the memory.
    private static T[] Rent<T>(List<T[]> held, int length)
    {
        lock (Gate)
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

    private static void Return<T>(List<T[]> held, T[] buffer)
    {
        lock (Gate)
        {
            held.Add(buffer);
        }
    }
}
