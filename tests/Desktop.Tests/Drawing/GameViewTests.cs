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

    [Theory]
    [InlineData(540, 960, 0)] // all game: nothing else to paint
    [InlineData(1081, 960, 2)] // an odd spare width: the right bar is a pixel wider, not a pixel short
    [InlineData(541, 1201, 2)]
    [InlineData(1920, 1080, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(179, 1000, 2)]
    public void The_view_and_its_bars_cover_the_window_once(int windowWidth, int windowHeight, int expectedBars)
    {
        var view = GameView.Fit(windowWidth, windowHeight, 540, 960);
        Span<GameView> bars = stackalloc GameView[4];
        var count = view.Bars(windowWidth, windowHeight, bars);

        var covered = new int[windowWidth * windowHeight];
        Paint(view);
        for (var i = 0; i < count; i++)
        {
            Paint(bars[i]);
        }

        Assert.Equal(expectedBars, count);
        Assert.All(covered, times => Assert.Equal(1, times));

        void Paint(GameView r)
        {
            Assert.True(r.Width > 0 && r.Height > 0, $"empty rectangle {r}");
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                for (var x = r.X; x < r.X + r.Width; x++)
                {
                    covered[y * windowWidth + x]++;
                }
            }
        }
    }
}
