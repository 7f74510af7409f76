/*
 * Pins down the geometry and caching of an image's mesh: tests set the fill or colour of a fixture
 * image, call GetMesh and read the vertices back. The expected corners imply a 100 x 100 quad
 * centred on the origin. A HalfAlphaModifier on the image counts the rebuilds and leaves a visible
 * mark on the result.
 */
using System.Numerics;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class ImageMeshTests
{
    /// <summary>
    /// At 0.25 a horizontal fill keeps 25 of 100 units, so the right edge is -50 + 25 = -25 and U
    /// stops at 0.25. V runs downwards, so a vertical fill has 0.75 at its top edge. None ignores
    /// the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, 0.25f, 50f, 50f, 1f, 0f)]
    [InlineData(FillMethod.Horizontal, 0.25f, -25f, 50f, 0.25f, 0f)]
    [InlineData(FillMethod.Vertical, 0.25f, 50f, -25f, 1f, 0.75f)]
    [InlineData(FillMethod.Horizontal, 1f, 50f, 50f, 1f, 0f)]
    public void Fill_cuts_the_quad_and_its_texture_from_the_left_or_bottom(
        FillMethod method, float fill, float maxX, float maxY, float maxU, float topV)
    {
        var f = new EngineFixture();
        var image = f.AddImage("bar", Vector2.Zero);
        image.FillMethod = method;
        image.FillAmount = fill;

        var mesh = image.GetMesh(f.Engine.TextLayout);

        Assert.Equal(6, mesh.Count);
        Assert.Equal(new Vector2(-50f, -50f), new Vector2(mesh.Min(v => v.Position.X), mesh.Min(v => v.Position.Y)));
        Assert.Equal(new Vector2(maxX, maxY), new Vector2(mesh.Max(v => v.Position.X), mesh.Max(v => v.Position.Y)));
        Assert.Equal(maxU, mesh.Max(v => v.Uv0.X), 5);
        Assert.Equal(topV, mesh.Where(v => v.Position.Y == maxY).Min(v => v.Uv0.Y), 5);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    public void Empty_fill_draws_nothing(FillMethod method)
    {
        var f = new EngineFixture();
        var image = f.AddImage("bar", Vector2.Zero);
        image.FillMethod = method;
        image.FillAmount = 0f;

        Assert.Empty(image.GetMesh(f.Engine.TextLayout));
    }

    [Fact]
    public void Mesh_is_rebuilt_only_after_a_change_and_passes_through_the_modifiers()
    {
        var f = new EngineFixture();
        var image = f.AddImage("bar", Vector2.Zero);
        var tint = image.GameObject.AddComponent<HalfAlphaModifier>();

        var first = image.GetMesh(f.Engine.TextLayout);
        image.GetMesh(f.Engine.TextLayout);
        Assert.Equal(1, tint.Runs);
        // 128 is an opaque 255 halved once; a second pass over the same vertices would give 64.
        Assert.All(first, v => Assert.Equal(128, v.Color.A));

        image.Color = new Color(1f, 0f, 0f, 1f);
        image.GetMesh(f.Engine.TextLayout);
        Assert.Equal(2, tint.Runs);
    }
}
