using System.Numerics;
using SDL;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using EngineText = Twirlix.Engine.UI.Text;

namespace Twirlix.Desktop.Rendering;

// Collecting a frame: the graphics to draw, in order, with their places and window areas.
internal sealed unsafe partial class Renderer
{
    /// <summary>The graphics this frame draws, in order, less those transparent or outside the canvas.</summary>
    private void CollectItems(CanvasView view, SDL_Rect clip)
    {
        _items.Clear();
        (_bounds, _nextBounds) = (_nextBounds, _bounds);
        _nextBounds.Clear();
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
            var text = graphic as EngineText;
            var outline = text is { Outline.A: > 0f } ? text.Outline : default;
            float outlineDistance = outline.A > 0f ? MathF.Max(1.2f / view.Scale, text!.FontSize * 0.045f) : 0f;
            // A graphic wholly outside the canvas, or clear in every vertex, is neither drawn nor, for a sprite,
            // uploaded. An outline has a colour of its own, so an outlined text is kept.
            var bounds = Bounds(graphic, mesh);
            if ((bounds.Clear && outline.A <= 0f) || !Overlaps((bounds.Min, bounds.Max), place, outlineDistance, view, clip, out var area))
            {
                continue;
            }

            nint texture = graphic switch
            {
                EngineText => (nint)_atlasTexture.Handle,
                Engine.UI.Image { Sprite: { } sprite } => (nint)_sprites.Get(sprite, TexelsPerPixel(sprite, place, view)),
                _ => 0,
            };
            var key = new ItemKey(graphic, graphic.Version, place, alpha, texture, outline);
            if (!(_onSurface && texture != 0 && outline.A <= 0f && graphic is Engine.UI.Image))
            {
                _items.Add(new Item(key, mesh, outlineDistance, area));
                continue;
            }

            var opaque = OpaqueInWindow(mesh, place, view, alpha, (SDL_Texture*)texture);
            var turned = opaque.w > 0 ? default : TurnedOpaqueInWindow(mesh, place, view, alpha, (SDL_Texture*)texture);
            int partsFrom = _changes.Parts.Count;
            _items.Add(new Item(key, mesh, outlineDistance, area, opaque, turned, partsFrom, AddParts(mesh, place, view, alpha, (SDL_Texture*)texture, area)));
        }
    }

    /// <summary>
    /// Adds to the frame's parts the window area of each tile of a sprite that holds something, a pixel wider all
    /// round, within the graphic's area; returns how many, or 0 when the sprite is drawn whole as one quad.
    /// </summary>
    private int AddParts(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, SDL_Texture* texture, SDL_Rect area)
    {
        if (_sprites.PartsOf(texture) is not { } cover || AppendTiles(mesh, place, view, alpha, cover) is not (> 0 and var vertices))
        {
            return 0;
        }

        var parts = _changes.Parts;
        int from = parts.Count;
        for (int q = 0; q + 5 < vertices; q += 6)
        {
            var part = DrawPlan.Intersection(QuadBounds(q), area);
            if (part.w > 0 && part.h > 0)
            {
                parts.Add(part);
            }
        }

        return parts.Count - from;
    }

    /// <summary>A mesh's extent in its own space, worked out again only when the mesh changes.</summary>
    private MeshFacts Bounds(Graphic graphic, IReadOnlyList<UIVertex> mesh)
    {
        if ((_nextBounds.TryGetValue(graphic, out var known) || _bounds.TryGetValue(graphic, out known)) && known.Version == graphic.Version)
        {
            _nextBounds[graphic] = known;
            return known;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool clear = true;
        bool solid = true;
        for (int v = 0; v < mesh.Count; v++)
        {
            var p = mesh[v].Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
            clear &= mesh[v].Color.A == 0;
            solid &= mesh[v].Color.A == 255;
        }

        var facts = new MeshFacts(graphic.Version, min, max, clear, solid);
        _nextBounds[graphic] = facts;
        return facts;
    }

    private bool Overlaps((Vector2 Min, Vector2 Max) local, Placement place, float margin, CanvasView view, SDL_Rect clip, out SDL_Rect area)
    {
        var shake = ScreenShake;
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            var local3 = new Vector3((corner & 1) == 0 ? local.Min.X : local.Max.X, (corner & 2) == 0 ? local.Min.Y : local.Max.Y, 0f);
            var w = view.ToWindow(place.Apply(local3) + shake);
            minX = MathF.Min(minX, w.X);
            maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }

        float pad = (margin * view.Scale) + 2f;
        area = new SDL_Rect { x = (int)MathF.Floor(minX - pad), y = (int)MathF.Floor(minY - pad) };
        area.w = (int)MathF.Ceiling(maxX + pad) - area.x;
        area.h = (int)MathF.Ceiling(maxY + pad) - area.y;
        return maxX + pad > clip.x && minX - pad < clip.x + clip.w && maxY + pad > clip.y && minY - pad < clip.y + clip.h;
    }

    /// <summary>How many of the sprite's texels fall on one window pixel along its wider-drawn axis.</summary>
    private static float TexelsPerPixel(Sprite sprite, Placement place, CanvasView view)
    {
        float unitsPerLocal = MathF.Max(place.AxisX.Length(), place.AxisY.Length());
        float pixelsPerUnit = view.Scale * unitsPerLocal;
        return pixelsPerUnit > 0f ? sprite.PixelsPerUnit / pixelsPerUnit : 1f;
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

    /// <summary>What the renderer keeps about a mesh until it changes: its extent and whether it is clear or solid throughout.</summary>
    private readonly record struct MeshFacts(int Version, Vector2 Min, Vector2 Max, bool Clear, bool Solid);
}
