using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Game.UI;

/// <summary>The font every text of the interface is drawn in: our own pixel letters, read once and shared.</summary>
public static class GameFont
{
    public const string PATH = "Art/UI/font.txt";

    private static readonly Lazy<PixelFont> Loaded = new(() => PixelFont.FromSheet(ContentLoader.LoadSheet(PATH)));

    public static PixelFont Font => Loaded.Value;
}
