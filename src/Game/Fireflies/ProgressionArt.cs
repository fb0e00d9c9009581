using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Game.Fireflies;

/// <summary>The sheets of the fireflies and the ability icons, and the colours they share.</summary>
public static class ProgressionArt
{
    public const string ICONS_PATH = "Art/Fireflies/icons.txt";
    public const string FIREFLY_PATH = "Art/Fireflies/firefly.txt";

    /// <summary>The screen flash of an upgrade: warm, like the light of the firefly that brought it.</summary>
    public static readonly Color FlashColor = Color.FromRgb(0xfff6d6, 0.55f);

    public static PixelSheet Icons => ContentLoader.LoadSheet(ICONS_PATH);

    public static PixelSheet Fireflies => ContentLoader.LoadSheet(FIREFLY_PATH);
}
