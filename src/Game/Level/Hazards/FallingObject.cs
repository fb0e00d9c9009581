namespace Silkfall.Game.Level.Hazards;

/// <summary>A level object that falls into view from far above; its manager lets it fall past before it goes.</summary>
public class FallingObject : LevelObject
{
}
