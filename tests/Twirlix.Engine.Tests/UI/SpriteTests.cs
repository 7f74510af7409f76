/*
 * Covers when a sprite loads, keeps and drops its pixel bytes, depending on whether it was built
 * from a loader, an array or both. Loaders count their calls or copy TwoPixels, so a test can tell
 * a fetch from a read of held bytes. The sprites are 2 x 1 at four bytes a pixel, which makes 8
 * the required length.
 */
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class SpriteTests
{
    private static readonly byte[] TwoPixels = [10, 20, 30, 255, 40, 50, 60, 128];

    [Fact]
    public void A_loaded_sprite_fetches_its_pixels_when_asked_holds_them_and_fetches_again_after_a_release()
    {
        int loads = 0;
        var sprite = new Sprite("s", 2, 1, 1f, into =>
        {
            loads++;
            TwoPixels.CopyTo(into);
        });

        Assert.False(sprite.HoldsPixels);
        Assert.Equal(TwoPixels, sprite.Pixels.ToArray());
        Assert.Equal(TwoPixels, sprite.Pixels.ToArray());
        Assert.Equal(1, loads);

        sprite.ReleasePixels();

        Assert.False(sprite.HoldsPixels);
        Assert.False(sprite.TryGetHeldPixels(out _));
        Assert.Equal(TwoPixels, sprite.Pixels.ToArray());
        // Two, not three: neither HoldsPixels nor TryGetHeldPixels starts a load.
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Copying_out_the_pixels_of_a_sprite_that_does_not_hold_them_leaves_nothing_on_the_heap()
    {
        var sprite = new Sprite("s", 2, 1, 1f, TwoPixels.CopyTo);
        var into = new byte[8];

        sprite.CopyPixelsTo(into);

        Assert.Equal(TwoPixels, into);
        Assert.False(sprite.HoldsPixels);
    }

    [Fact]
    public void A_sprite_made_from_pixels_alone_keeps_them_when_asked_to_release()
    {
        // Cloned so that the sprite does not get hold of the static array the other tests compare
        // with.
        var sprite = new Sprite("s", 2, 1, (byte[])TwoPixels.Clone());

        sprite.ReleasePixels();

        Assert.False(sprite.CanRelease);
        Assert.True(sprite.HoldsPixels);
        Assert.Equal(TwoPixels, sprite.Pixels.ToArray());
    }

    /// <summary>
    /// Length 9 is the telling case: CopyTo alone would accept a longer span, so the sprite has to
    /// compare lengths itself.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(0)]
    public void Copying_into_a_span_of_the_wrong_size_is_refused(int length)
    {
        var held = new Sprite("s", 2, 1, (byte[])TwoPixels.Clone());
        var loaded = new Sprite("s", 2, 1, 1f, TwoPixels.CopyTo);

        Assert.Throws<ArgumentException>(() => held.CopyPixelsTo(new byte[length]));
        Assert.Throws<ArgumentException>(() => loaded.CopyPixelsTo(new byte[length]));
    }

    [Fact]
    public void Pixels_given_with_a_loader_are_held_until_released()
    {
        int loads = 0;
        // This loader writes nothing, so matching bytes can only come from the array passed in.
        var sprite = new Sprite("s", 2, 1, 1f, into => loads++, (byte[])TwoPixels.Clone());

        Assert.True(sprite.HoldsPixels);
        Assert.Equal(TwoPixels, sprite.Pixels.ToArray());
        Assert.Equal(0, loads);
        Assert.Throws<ArgumentException>(() => new Sprite("s", 2, 1, 1f, _ => { }, new byte[3]));
    }
}
