using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;

namespace Silkfall.Game.Level.Templates;

/// <summary>The lethal parts level templates share.</summary>
public static class LevelHazards
{
    #region Tuning

    /// <summary>
    /// The blast covers the slab's box grown by 1.6: 16 units across (the whole column and into the walls)
    /// and 2.2 tall, so a spider standing on the slab or hanging just under it is caught.
    /// </summary>
    public const float BLAST_SIZE = 1.6f;

    /// <summary>Seconds the blast stays lethal: long enough to read as the explosion, short enough to fall through after.</summary>
    public const float BLAST_DURATION = 0.6f;

    /// <summary>Impulse per unit mass at full strength: throws loose bodies (a shielded spider) up and out.</summary>
    public static readonly Vector2 BlastPush = new(0f, 14f);

    #endregion

    /// <summary>Gives an exploding object the lethal area it leaves behind when destroyed.</summary>
    public static DeathDangerField AddBlastArea(GameObject obj)
    {
        var field = obj.AddComponent<DeathDangerField>();
        field.sizeMultiplier = BLAST_SIZE;
        field.duration = BLAST_DURATION;
        field.pushBackMaxStrength = BlastPush;
        return field;
    }
}
