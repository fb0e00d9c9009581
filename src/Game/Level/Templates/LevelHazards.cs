using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;

namespace Silkfall.Game.Level.Templates;

/// <summary>The lethal parts level templates share.</summary>
public static class LevelHazards
{
    #region Tuning

    /// <summary>
    /// The blast covers the slab's box grown by 3: the whole column (and on into the walls) and 4.1 units
    /// tall, the height of the row of fireballs drawn over the slab at their largest, so what burns is
    /// what kills.
    /// </summary>
    public const float BLAST_SIZE = 3f;

    /// <summary>Seconds each frame of the fireballs shows.</summary>
    public const float BLAST_FRAME_TIME = 0.12f;

    /// <summary>The frames in which the fireballs still burn across the row; after them only smoke is left.</summary>
    public const int BLAST_FIRE_FRAMES = 3;

    /// <summary>Seconds the blast stays lethal: exactly while the fire shows, so the smoke after it is safe to fall through.</summary>
    public const float BLAST_DURATION = BLAST_FRAME_TIME * BLAST_FIRE_FRAMES;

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
