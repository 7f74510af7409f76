using System.Numerics;
using Raylib_cs;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using EngineColor = Twirlix.Engine.UI.Color;
using EngineText = Twirlix.Engine.UI.Text;

namespace Twirlix.Desktop;

/// <summary>
/// Draws a frame: the graded background, then every active graphic of the scene in scene order as its own
/// triangle mesh, placed by its transform and letterboxed into the window at the window's own resolution.
/// Call between BeginDrawing and EndDrawing. Blending is premultiplied: vertex colours are premultiplied here,
/// sprite pixels on upload, and the glyph atlas holds white with coverage in every channel.
/// Triangles go to the batch as quads whose last corner repeats, because the batch keeps a texture change
/// reliably only in quad mode (a change of mode resets the texture), and raylib's own drawing uses quads too.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly GameEngine _engine;
    private readonly RaylibTextLayout _text;
    private readonly GlyphAtlas _atlas;
    private readonly SpriteTextures _sprites = new();
    private float _laidOutScale = -1f;
    private int _laidOutGeneration = -1;

    public Renderer(GameEngine engine, RaylibTextLayout text, GlyphAtlas atlas)
    {
        _engine = engine;
        _text = text;
        _atlas = atlas;
    }

    /// <summary>
    /// Shifts everything the scene draws by this many canvas units, the background and the letterbox staying put:
    /// the desktop's way to show haptic feedback. Zero unless someone drives it.
    /// </summary>
    public Vector2 ScreenShake { get; set; }

    /// <summary>Where the canvas sat in the window in the latest frame drawn.</summary>
    public CanvasView View { get; private set; } = CanvasView.Fit((int)CanvasView.CanvasWidth, (int)CanvasView.CanvasHeight);

    public void Draw()
    {
        var view = CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        View = view;
        RelayoutTextsIfNeeded(view.Scale);

        Raylib.ClearBackground(new Raylib_cs.Color(7, 7, 12, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        // Panels that slide in from below the canvas must not show in the bars beside it.
        Raylib.BeginScissorMode(
            (int)MathF.Floor(view.Offset.X),
            (int)MathF.Floor(view.Offset.Y),
            (int)MathF.Ceiling(CanvasView.CanvasWidth * view.Scale),
            (int)MathF.Ceiling(CanvasView.CanvasHeight * view.Scale));
        DrawBackground(view);
        DrawScene(view);
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    public void Dispose() => _sprites.Dispose();

    /// <summary>Texts are laid out for one pixel size; a new window scale or a restarted atlas calls for a new layout.</summary>
    private void RelayoutTextsIfNeeded(float scale)
    {
        if (scale == _laidOutScale && _atlas.Generation == _laidOutGeneration)
        {
            return;
        }

        _laidOutScale = scale;
        _laidOutGeneration = _atlas.Generation;
        _text.ViewScale = scale;
        foreach (var obj in _engine.Scene.ObjectsInOrder)
        {
            foreach (var c in obj.Components)
            {
                if (c is EngineText t)
                {
                    t.SetDirty();
                }
            }
        }
    }

    private static void DrawBackground(CanvasView view)
    {
        var top = new Color32(40, 32, 78, 255);
        var bottom = new Color32(11, 17, 36, 255);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var bl = view.ToWindow(new Vector2(0f, 0f));
        var tl = view.ToWindow(new Vector2(0f, CanvasView.CanvasHeight));
        var tr = view.ToWindow(new Vector2(CanvasView.CanvasWidth, CanvasView.CanvasHeight));
        var br = view.ToWindow(new Vector2(CanvasView.CanvasWidth, 0f));
        Vertex(bl, bottom);
        Vertex(tl, top);
        Vertex(tr, top);
        Vertex(br, bottom);

        // A soft glow behind the spinner, fading to nothing at its rim.
        var centre = new Vector2(270f, 560f);
        const float radius = 360f;
        const int segments = 64;
        var glow = Premultiplied(new Color32(110, 86, 230, 255), 0.28f);
        var rim = new Color32(0, 0, 0, 0);
        var c = view.ToWindow(centre);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            var end = view.ToWindow(centre + (radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1))));
            Vertex(c, glow);
            Vertex(view.ToWindow(centre + (radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)))), rim);
            Vertex(end, rim);
            Vertex(end, rim);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawScene(CanvasView view)
    {
        float fraction = _engine.Physics.InterpolationFraction;
        var objects = _engine.Scene.ObjectsInOrder;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Graphic>() is not { IsAlive: true, Enabled: true } graphic)
            {
                continue;
            }

            float alpha = PanelGroup.EffectiveAlpha(obj);
            if (alpha <= 0f)
            {
                continue;
            }

            var mesh = graphic.GetMesh(_text);
            if (mesh.Count == 0)
            {
                continue;
            }

            var place = Placement(obj, fraction);
            uint texture = graphic switch
            {
                EngineText => _atlas.Texture.Id,
                Engine.UI.Image { Sprite: { } sprite } => _sprites.Get(sprite).Id,
                _ => Rlgl.GetTextureIdDefault(),
            };

            if (graphic is EngineText { Outline.A: > 0f } text)
            {
                float distance = MathF.Max(1.2f / view.Scale, text.FontSize * 0.045f);
                foreach (var direction in OutlineDirections)
                {
                    DrawMesh(mesh, place with { Origin = place.Origin + (place.AxisX * direction.X * distance) + (place.AxisY * direction.Y * distance) }, view, texture, alpha, text.Outline);
                }
            }

            DrawMesh(mesh, place, view, texture, alpha, null);
        }
    }

    private void DrawMesh(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, uint texture, float alpha, EngineColor? tint)
    {
        var shake = ScreenShake;
        int whole = mesh.Count - (mesh.Count % 3);
        // Flush first when the mesh would not fit the batch, so it is not split in the middle.
        Rlgl.CheckRenderBatchLimit(whole / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int v = 0; v < whole; v++)
        {
            var vertex = mesh[v];
            var canvas = place.Apply(vertex.Position) + shake;
            var color = tint is { } t
                ? Premultiplied(new Color32(ToByte(t.R), ToByte(t.G), ToByte(t.B), 255), t.A * (vertex.Color.A / 255f) * alpha)
                : Premultiplied(vertex.Color, alpha);
            var window = view.ToWindow(canvas);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(vertex.Uv0.X, vertex.Uv0.Y);
            Rlgl.Vertex2f(window.X, window.Y);
            if (v % 3 == 2)
            {
                Rlgl.Vertex2f(window.X, window.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The object's 2D placement: its world position and its rotated, scaled x and y axes. A body's spin is drawn
    /// at the physics interpolation fraction, for the body and everything under it, so it turns smoothly between
    /// the fixed steps.
    /// </summary>
    internal static Placement Placement(GameObject obj, float fraction)
    {
        var t = obj.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        if (BodyOf(obj) is { } body)
        {
            float lagDegrees = body.InterpolatedRotation(fraction) - body.Rotation;
            if (lagDegrees != 0f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lagDegrees * (MathF.PI / 180f));
                var pivot = body.Transform.Position;
                position = pivot + Vector3.Transform(position - pivot, turn);
                rotation = Quaternion.Concatenate(rotation, turn);
            }
        }

        var axisX = Vector3.Transform(new Vector3(scale.X, 0f, 0f), rotation);
        var axisY = Vector3.Transform(new Vector3(0f, scale.Y, 0f), rotation);
        return new Placement(new Vector2(position.X, position.Y), new Vector2(axisX.X, axisX.Y), new Vector2(axisY.X, axisY.Y));
    }

    private static RigidBody2D? BodyOf(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RigidBody2D>() is { IsActiveAndEnabled: true } body)
            {
                return body;
            }
        }

        return null;
    }

    private static void Vertex(Vector2 window, Color32 color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    private static Color32 Premultiplied(Color32 c, float alpha)
    {
        float a = Math.Clamp(c.A / 255f * alpha, 0f, 1f);
        return new Color32(ToByte(c.R / 255f * a), ToByte(c.G / 255f * a), ToByte(c.B / 255f * a), ToByte(a));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
