using System.Numerics;
using Silkfall.Desktop.Drawing;

namespace Silkfall.Desktop.Tests.Drawing;

public class GameViewTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window is all game
    [InlineData(1080, 960, 270, 0, 540, 960)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 607, 1080)] // a landscape monitor, fullscreen
    [InlineData(1, 1, 0, 0, 1, 1)] // minimised: never a zero-sized view
    public void The_view_is_the_largest_portrait_rectangle_that_fits_centred(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new GameView(x, y, width, height), GameView.Fit(windowWidth, windowHeight, 540, 960));
    }

    [Theory]
    [InlineData(270, 0, 0, 960)] // the view's top-left corner is the game's top-left
    [InlineData(810, 960, 540, 0)] // the view's bottom-right is the game's bottom-right, y up
    [InlineData(370, 700, 100, 260)]
    [InlineData(10, 500, 0, 460)] // a drag into the left bar stays on the view's edge
    [InlineData(2000, -50, 540, 960)]
    public void Window_pointer_positions_map_to_game_pixels_origin_bottom_left(float windowX, float windowY, float gameX, float gameY)
    {
        var view = GameView.Fit(1080, 960, 540, 960);
        Assert.Equal(new Vector2(gameX, gameY), view.ToGame(new Vector2(windowX, windowY)));
    }
}
