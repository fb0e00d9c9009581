using System.Numerics;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// Where the game view sits in the window, in window pixels (origin top-left, y down): the largest
/// rectangle of the game's aspect that fits, centred, with bars on the other two sides.
/// </summary>
public readonly record struct GameView(int X, int Y, int Width, int Height)
{
    public static GameView Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectHeight);
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var width = windowWidth;
        var height = (int)((long)width * aspectHeight / aspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)((long)height * aspectWidth / aspectHeight);
        }

        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        return new GameView((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// The window outside the view as bars beside it and above and below it (two at most for a fitted
    /// view, four in all), written into <paramref name="bars"/>; the count. With the view they cover the
    /// window once, with no seam.
    /// </summary>
    public int Bars(int windowWidth, int windowHeight, Span<GameView> bars)
    {
        var count = 0;
        if (X > 0)
        {
            bars[count++] = new GameView(0, 0, X, windowHeight);
        }

        if (X + Width < windowWidth)
        {
            bars[count++] = new GameView(X + Width, 0, windowWidth - X - Width, windowHeight);
        }

        if (Y > 0)
        {
            bars[count++] = new GameView(X, 0, Width, Y);
        }

        if (Y + Height < windowHeight)
        {
            bars[count++] = new GameView(X, Y + Height, Width, windowHeight - Y - Height);
        }

        return count;
    }

    /// <summary>
    /// A window position as game-view pixels (origin bottom-left, y up), held to the view so a drag
    /// that strays into the bars keeps the finger on the game's edge.
    /// </summary>
    public Vector2 ToGame(Vector2 window) => new(
        Math.Clamp(window.X - X, 0f, Width),
        Math.Clamp(Height - (window.Y - Y), 0f, Height));
}
