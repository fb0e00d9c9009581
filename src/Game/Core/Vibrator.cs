using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>The device's motor. Only <see cref="SoundManager"/> calls it, after checking the setting.</summary>
public static class Vibrator
{
    /// <summary>Death: long enough to feel through a case.</summary>
    public const int LONG_MILLISECONDS = 100;

    /// <summary>An upgrade: a tick, not a buzz.</summary>
    public const int SHORT_MILLISECONDS = 50;

    public static void VibrateLong(World world) => world.Vibration.Vibrate(LONG_MILLISECONDS);

    public static void VibrateShort(World world) => world.Vibration.Vibrate(SHORT_MILLISECONDS);
}
