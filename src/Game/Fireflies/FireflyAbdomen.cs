namespace Silkfall.Game.Fireflies;

/// <summary>The lit tail of a firefly: the colour of its kind.</summary>
public sealed class FireflyAbdomen : FireflySprite
{
}
