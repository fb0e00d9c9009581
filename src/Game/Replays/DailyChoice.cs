using Silkfall.Engine.Core;

namespace Silkfall.Game.Replays;

/// <summary>The world's daily choice: which day's shaft its runs play, and whether the launch fixed it.</summary>
public sealed class DailyChoice
{
    public int Day { get; set; }

    public bool Pinned { get; set; }

    public static DailyChoice Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<DailyChoice>() is { } choice)
        {
            return choice;
        }

        var made = new DailyChoice();
        world.Services.Set(made);
        return made;
    }
}
