/*
 * Plays an eight-second autoplayed run on seed 7 and logs the spider's motion and the bot's input
 * counts, to be read by hand. It asserts nothing, so it fails only when something throws.
 */
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Character;

[Collection(CharacterRig.COLLECTION)]
public class BotTraceProbe(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        using var rig = new CharacterRig(seed: 7);
        rig.World.LoadScene(new TestShaftScene(new LaunchOptions { Seed = 7, Autoplay = true }));
        var bot = rig.World.FindObjectOfType<AutoplayBot>()!;
        for (var frame = 0; frame < 120 * 8; frame++)
        {
            rig.Frame();
            // At 120 frames a second this samples eight times a second; moments without a live
            // spider leave a gap in the log.
            if (frame % 15 == 0 && GameManager.GetInstance()!.character is CharacterController s)
            {
                output.WriteLine($"t={rig.World.Time.Time:0.00} p={s.Transform.Position2D} v={s.GetRB()!.Velocity} hang={s.IsHanging()} webs={s.WebCount} swipes={bot.Swipes} taps={bot.Taps} touches={rig.World.Input.TouchCount}");
            }
        }
    }
}
