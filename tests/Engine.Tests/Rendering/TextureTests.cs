/*
 * Checks that Texture.SetPixel refuses coordinates just outside a 3 by 2 texture, names the bad
 * argument and writes nothing.
 */
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Tests.Rendering;

public class TextureTests
{
    // x = width would otherwise land silently on the next row's first pixel.
    [Theory]
    [InlineData(3, 0, "x")]
    [InlineData(-1, 0, "x")]
    [InlineData(0, 2, "y")]
    [InlineData(0, -1, "y")]
    public void A_pixel_outside_the_texture_is_refused_by_name(int x, int y, string parameter)
    {
        var texture = new Texture("small", 3, 2, new byte[3 * 2 * 4]);

        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));

        Assert.Equal(parameter, ex.ParamName);
        // The buffer starts as zeros, so a white pixel written anywhere would show here.
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
    }
}
