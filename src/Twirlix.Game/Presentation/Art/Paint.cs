using System.Numerics;
using System.Runtime.CompilerServices;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>The colour a shape is filled with at each point: flat, or graded along a line or out from a centre.</summary>
public abstract class Paint
{
    /// <summary>The straight (not premultiplied) colour at the point, channels 0..1.</summary>
    public abstract Vector4 At(float x, float y);

    public static Paint Solid(Color color) => new SolidPaint(ToVector(color));

    /// <summary>From <paramref name="from"/> at (x0, y0) to <paramref name="to"/> at (x1, y1), held flat beyond both ends.</summary>
    public static Paint Linear(float x0, float y0, Color from, float x1, float y1, Color to) =>
        new LinearPaint(new(x0, y0), new(x1, y1), [new(0f, from), new(1f, to)]);

    /// <summary>A linear grade through several stops, each a position 0..1 along the line and its colour.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params GradientStop[] stops) =>
        new LinearPaint(new(x0, y0), new(x1, y1), stops);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(float x, float y, float radius, Color inner, Color outer) =>
        new RadialPaint(new(x, y), radius, [new(0f, inner), new(1f, outer)]);

    public static Paint Radial(float x, float y, float radius, params GradientStop[] stops) => new RadialPaint(new(x, y), radius, stops);

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private sealed class SolidPaint(Vector4 color) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y) => color;
    }

    private sealed class LinearPaint : Paint
    {
        private readonly Vector2 _start;
        private readonly Vector2 _axis;
        private readonly Gradient _gradient;

        public LinearPaint(Vector2 start, Vector2 end, GradientStop[] stops)
        {
            _start = start;
            var d = end - start;
            _axis = d / MathF.Max(d.LengthSquared(), 1e-12f);
            _gradient = new Gradient(stops);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y) => _gradient.At(Vector2.Dot(new Vector2(x, y) - _start, _axis));
    }

    private sealed class RadialPaint(Vector2 centre, float radius, GradientStop[] stops) : Paint
    {
        private readonly Gradient _gradient = new(stops);
        private readonly float _inverseRadius = 1f / MathF.Max(radius, 1e-6f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y) => _gradient.At((new Vector2(x, y) - centre).Length() * _inverseRadius);
    }

    private sealed class Gradient
    {
        private readonly float[] _positions;
        private readonly Vector4[] _colors;

        public Gradient(GradientStop[] stops)
        {
            if (stops.Length == 0)
            {
                throw new ArgumentException("a gradient needs a stop", nameof(stops));
            }

            var sorted = stops.OrderBy(s => s.Position).ToArray();
            _positions = [.. sorted.Select(s => s.Position)];
            _colors = [.. sorted.Select(s => ToVector(s.Color))];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector4 At(float t)
        {
            if (t <= _positions[0])
            {
                return _colors[0];
            }

            for (int i = 1; i < _positions.Length; i++)
            {
                if (t <= _positions[i])
                {
                    float span = _positions[i] - _positions[i - 1];
                    float f = span <= 0f ? 1f : (t - _positions[i - 1]) / span;
                    return Vector4.Lerp(_colors[i - 1], _colors[i], f);
                }
            }

            return _colors[^1];
        }
    }
}
