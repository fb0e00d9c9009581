using Silkfall.Game.Scenarios;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Scenarios;

/// <summary>Every scene the executable can start brings the sounds, images and templates its objects ask for.</summary>
public sealed class SceneResourceTests
{
    /// <summary>Twenty seconds: the showcase has clicked its buttons and the bot has died and restarted by then.</summary>
    private const int FRAMES = 2400;

    public static TheoryData<string> SceneNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var name in Scenes.Names)
            {
                names.Add(name);
            }

            return names;
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_played_for_a_while_misses_no_resource(string name)
    {
        using var log = new CapturedLog();
        using var t = new TestWorld(seed: 3);
        t.World.LoadScene(Scenes.ByName(name, new LaunchOptions { Seed = 3, Autoplay = true })!);

        t.Step(FRAMES);

        Assert.False(log.Contains("Missing resource"), $"scene '{name}' asked for a resource it never registered");
        Assert.False(log.Contains("Resource '"), $"scene '{name}' registered a resource of the wrong kind");
    }
}
