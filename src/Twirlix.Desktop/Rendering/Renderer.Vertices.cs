using System.Numerics;
using SDL;
using Twirlix.Engine.UI;
using static SDL.SDL3;
using EngineColor = Twirlix.Engine.UI.Color;

namespace Twirlix.Desktop.Rendering;

// Writing a graphic's vertices and handing them to the renderer.
internal sealed unsafe partial class Renderer
{
    private void DrawItem(in Item item, CanvasView view)
    {
        if (_onSurface && DrawPainted(item, view))
        {
            return;
        }

        var key = item.Key;
        var texture = (SDL_Texture*)key.Texture;
        if (key.Outline.A <= 0f && key.Graphic is Engine.UI.Image && _sprites.CoverOf(texture) is { } cover && AppendTiles(item.Mesh, key.Place, view, key.Alpha, cover) is > 0 and var tiles)
        {
            if (_recordDrawn)
            {
                RecordTiles(tiles);
            }

            Submit(texture, 0, tiles);
            return;
        }

        if (_recordDrawn)
        {
            _drawn.Add(item.Area);
        }

        if (key.Outline.A > 0f)
        {
            float distance = item.OutlineDistance;
            if (item.Mesh.Count % 6 == 0)
            {
                // The baked outline goes first in the same draw, so the glyphs land on it as they did on the copies.
                int outline = AppendOutline(item.Mesh, key.Place, view, key.Alpha, key.Outline, distance);
                Submit(texture, 0, Append(item.Mesh, key.Place, view, key.Alpha, null, outline));
                return;
            }

            foreach (var direction in OutlineDirections)
            {
                var shifted = key.Place with { Origin = key.Place.Origin + (key.Place.AxisX * direction.X * distance) + (key.Place.AxisY * direction.Y * distance) };
                Submit(texture, 0, Append(item.Mesh, shifted, view, key.Alpha, key.Outline, 0));
            }
        }

        Submit(texture, 0, Append(item.Mesh, key.Place, view, key.Alpha, null, 0));
    }

    /// <summary>
    /// Whether the mesh is one upright quad in one colour, written bottom-left, top-left, top-right, top-right,
    /// bottom-right, bottom-left, with texture coordinates to match.
    /// </summary>
    private static bool IsQuad(IReadOnlyList<UIVertex> mesh, out UIVertex bl, out UIVertex tr)
    {
        bl = default;
        tr = default;
        if (mesh.Count != 6)
        {
            return false;
        }

        bl = mesh[0];
        tr = mesh[2];
        for (int v = 1; v < 6; v++)
        {
            if (mesh[v].Color != bl.Color)
            {
                return false;
            }
        }

        return mesh[1].Position.X == bl.Position.X && mesh[1].Position.Y == tr.Position.Y && mesh[4].Position.X == tr.Position.X && mesh[4].Position.Y == bl.Position.Y
            && mesh[1].Uv0.X == bl.Uv0.X && mesh[1].Uv0.Y == tr.Uv0.Y && mesh[4].Uv0.X == tr.Uv0.X && mesh[4].Uv0.Y == bl.Uv0.Y;
    }

    /// <summary>
    /// Writes a sprite quad as the quads of its texture tiles that hold something; returns the vertex count, or 0
    /// when the mesh is not one evenly coloured quad or no tile would be left out. Tile corners on a shared edge
    /// are worked out from the same numbers, so neighbouring tiles meet without a gap or a seam.
    /// </summary>
    private int AppendTiles(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, TileCover cover)
    {
        if (!IsQuad(mesh, out var bl, out var tr))
        {
            return 0;
        }

        float u0 = bl.Uv0.X;
        float u1 = tr.Uv0.X;
        float v0 = tr.Uv0.Y;
        float v1 = bl.Uv0.Y;
        if (!(u1 > u0 && v1 > v0))
        {
            return 0;
        }

        int columnFrom = Math.Max(0, (int)(u0 * cover.Width) / TileCover.Tile);
        int columnTo = Math.Min(cover.Columns - 1, (int)MathF.Ceiling(u1 * cover.Width) / TileCover.Tile);
        int rowFrom = Math.Max(0, (int)(v0 * cover.Height) / TileCover.Tile);
        int rowTo = Math.Min(cover.Rows - 1, (int)MathF.Ceiling(v1 * cover.Height) / TileCover.Tile);
        var color = Shade(bl.Color, alpha);
        int count = 0;
        int all = 0;
        for (int row = rowFrom; row <= rowTo; row++)
        {
            float ta = Edge(row, cover.Height, v0, v1);
            float tb = Edge(row + 1, cover.Height, v0, v1);
            if (tb <= ta)
            {
                continue;
            }

            float yTop = ta == v0 ? tr.Position.Y : tr.Position.Y + ((ta - v0) / (v1 - v0) * (bl.Position.Y - tr.Position.Y));
            float yBottom = tb == v1 ? bl.Position.Y : tr.Position.Y + ((tb - v0) / (v1 - v0) * (bl.Position.Y - tr.Position.Y));
            for (int column = columnFrom; column <= columnTo; column++)
            {
                float sa = Edge(column, cover.Width, u0, u1);
                float sb = Edge(column + 1, cover.Width, u0, u1);
                if (sb <= sa)
                {
                    continue;
                }

                all++;
                if (!cover.Holds(column, row))
                {
                    continue;
                }

                float xLeft = sa == u0 ? bl.Position.X : bl.Position.X + ((sa - u0) / (u1 - u0) * (tr.Position.X - bl.Position.X));
                float xRight = sb == u1 ? tr.Position.X : bl.Position.X + ((sb - u0) / (u1 - u0) * (tr.Position.X - bl.Position.X));
                Reserve(count + 6);
                count = PutQuad(
                    count,
                    ToWindow(place.Apply(new Vector3(xLeft, yBottom, 0f)), color, new Vector2(sa, tb), view),
                    ToWindow(place.Apply(new Vector3(xLeft, yTop, 0f)), color, new Vector2(sa, ta), view),
                    ToWindow(place.Apply(new Vector3(xRight, yTop, 0f)), color, new Vector2(sb, ta), view),
                    ToWindow(place.Apply(new Vector3(xRight, yBottom, 0f)), color, new Vector2(sb, tb), view));
            }
        }

        return count / 6 < all ? count : 0;
    }

    /// <summary>The window area of each tile quad in the vertex buffer, a pixel wider all round for the edges' blending.</summary>
    private void RecordTiles(int vertices)
    {
        for (int q = 0; q + 5 < vertices; q += 6)
        {
            _drawn.Add(QuadBounds(q));
        }
    }

    /// <summary>The window area of the quad whose vertices start at <paramref name="q"/> in the buffer, a pixel wider all round.</summary>
    private SDL_Rect QuadBounds(int q)
    {
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        for (int v = q; v < q + 6; v++)
        {
            var p = _vertices[v].position;
            minX = MathF.Min(minX, p.x);
            maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y);
            maxY = MathF.Max(maxY, p.y);
        }

        int x = (int)MathF.Floor(minX) - 1;
        int y = (int)MathF.Floor(minY) - 1;
        return new SDL_Rect { x = x, y = y, w = (int)MathF.Ceiling(maxX) + 1 - x, h = (int)MathF.Ceiling(maxY) + 1 - y };
    }

    /// <summary>Where tile edge <paramref name="index"/> falls in texture coordinates, held to the quad's own range.</summary>
    private static float Edge(int index, int texels, float from, float to) =>
        Math.Clamp(index * TileCover.Tile / (float)texels, from, to);

    /// <summary>
    /// Writes the mesh's whole triangles into the vertex buffer from <paramref name="start"/> on, placed, shaken,
    /// letterboxed and premultiplied (in the tint's colour if given); returns where the next mesh would start.
    /// </summary>
    private int Append(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, EngineColor? tint, int start)
    {
        int whole = mesh.Count - (mesh.Count % 3);
        Reserve(start + whole);
        for (int v = 0; v < whole; v++)
        {
            var vertex = mesh[v];
            var color = tint is { } t
                ? Shade(new Color32(ToByte(t.R), ToByte(t.G), ToByte(t.B), 255), t.A * (vertex.Color.A / 255f) * alpha)
                : Shade(vertex.Color, alpha);
            _vertices[start + v] = ToWindow(place.Apply(vertex.Position), color, vertex.Uv0, view);
        }

        return start + whole;
    }

    /// <summary>
    /// Writes, for every glyph quad of a text's mesh, the quad of its baked outline: the glyph's cell grown by the
    /// outline's reach, with the outline's cell from the atlas, in the outline colour at the glyph's own alpha.
    /// The eight copies this stands for lay at <paramref name="distance"/> in the text's own units.
    /// </summary>
    private int AppendOutline(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, EngineColor outline, float distance)
    {
        Reserve(mesh.Count);
        var rgb = new Color32(ToByte(outline.R), ToByte(outline.G), ToByte(outline.B), 255);
        int count = 0;
        for (int q = 0; q + 5 < mesh.Count; q += 6)
        {
            // Quads are written bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.
            var bl = mesh[q];
            var tl = mesh[q + 1];
            var tr = mesh[q + 2];
            var br = mesh[q + 4];
            float cellPixels = (br.Uv0.X - tl.Uv0.X) * _atlas.Size;
            float width = br.Position.X - tl.Position.X;
            if (cellPixels <= 0f || width <= 0f)
            {
                continue;
            }

            float unitsPerPixel = width / cellPixels;
            if (_atlas.Outline(tl.Uv0, distance / unitsPerPixel, outline.A) is not { } cell)
            {
                continue;
            }

            float grow = cell.Grow * unitsPerPixel;
            var min = new Vector3(tl.Position.X - grow, br.Position.Y - grow, 0f);
            var max = new Vector3(br.Position.X + grow, tl.Position.Y + grow, 0f);
            count = PutQuad(
                count,
                ToWindow(place.Apply(min), Shade(rgb, bl.Color.A / 255f * alpha), new Vector2(cell.UvMin.X, cell.UvMax.Y), view),
                ToWindow(place.Apply(new Vector3(min.X, max.Y, 0f)), Shade(rgb, tl.Color.A / 255f * alpha), cell.UvMin, view),
                ToWindow(place.Apply(max), Shade(rgb, tr.Color.A / 255f * alpha), new Vector2(cell.UvMax.X, cell.UvMin.Y), view),
                ToWindow(place.Apply(new Vector3(max.X, min.Y, 0f)), Shade(rgb, br.Color.A / 255f * alpha), cell.UvMax, view));
        }

        return count;
    }

    /// <summary>Writes a quad's two triangles at <paramref name="at"/>, in the order quads are written everywhere; returns where the next goes.</summary>
    private int PutQuad(int at, in SDL_Vertex bl, in SDL_Vertex tl, in SDL_Vertex tr, in SDL_Vertex br)
    {
        _vertices[at] = bl;
        _vertices[at + 1] = tl;
        _vertices[at + 2] = tr;
        _vertices[at + 3] = tr;
        _vertices[at + 4] = br;
        _vertices[at + 5] = bl;
        return at + 6;
    }

    /// <summary>Draws the buffer's vertices from <paramref name="start"/> to <paramref name="end"/> in one call, unless all are transparent.</summary>
    private void Submit(SDL_Texture* texture, int start, int end)
    {
        bool visible = false;
        for (int v = start; v < end && !visible; v++)
        {
            visible = _vertices[v].color.a > 0f;
        }

        if (!visible)
        {
            return;
        }

        fixed (SDL_Vertex* vertices = _vertices)
        {
            if (_onSurface)
            {
                var texels = SdlTextures.Read(texture);
                if (_gathering)
                {
                    _bandPainters!.Triangles(vertices + start, end - start, texels, _clips);
                }
                else
                {
                    foreach (var clip in _clips)
                {
                        _painter!.Triangles(vertices + start, end - start, texels, clip);
                    }
                }
            }
            else
            {
                SDL_RenderGeometry(_renderer, texture, vertices + start, end - start, null, 0);
            }
        }

        DrawCalls++;
    }

    private void Reserve(int vertices)
    {
        if (_vertices.Length < vertices)
        {
            Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        }
    }

    private SDL_Vertex ToWindow(Vector2 canvas, Color32 color, Vector2 uv, CanvasView view)
    {
        var window = view.ToWindow(canvas + ScreenShake);
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = window.X, y = window.Y },
            color = new SDL_FColor { r = color.R / 255f, g = color.G / 255f, b = color.B / 255f, a = color.A / 255f },
            tex_coord = new SDL_FPoint { x = uv.X, y = uv.Y },
        };
    }

    /// <summary>A vertex colour at <paramref name="alpha"/>, premultiplied.</summary>
    private static Color32 Shade(Color32 c, float alpha) => Premultiplied(c, alpha);

    private static Color32 Premultiplied(Color32 c, float alpha)
    {
        float a = Math.Clamp(c.A / 255f * alpha, 0f, 1f);
        return new Color32(ToByte(c.R / 255f * a), ToByte(c.G / 255f * a), ToByte(c.B / 255f * a), ToByte(a));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
