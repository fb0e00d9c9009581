using System.Numerics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Core;
using Silkfall.Game.Services.DistanceLines;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Core;

namespace Silkfall.Game.Tests.Services.DistanceLines;

/// <summary>A run of stand-ins with signed-in game services and the distance lines, the spider moved by hand.</summary>
internal sealed class DistanceLineRig : IDisposable
{
    public DistanceLineRig(Action<FakeGameServicesPlatform>? prepare = null)
    {
        Platform = new FakeGameServicesPlatform();
        // Runs before the world exists, so queued sign-in answers, scores and callback timing
        // already apply in the first frame.
        prepare?.Invoke(Platform);
        T = new TestWorld(gameServices: Platform);
        T.Add<StandInScreens>("Menus");
        T.Add<SoundManager>();
        Game = T.Add<GameManager>();
        // The templates are set before the first step and before StartGame, which needs them to
        // build a run.
        Game.characterTemplate = StandInCharacter.Template();
        Game.upgradeManagerTemplate = StandInScore.Template;
        Game.levelGeneratorTemplate = StandInLevel.Template;
        Services = T.Add<GameServicesManager>();
        Lines = DistanceLineTemplates.AddManager(T.World);
        T.Step();
    }

    public TestWorld T { get; }

    public FakeGameServicesPlatform Platform { get; }

    public GameManager Game { get; }

    public GameServicesManager Services { get; }

    public DistanceLineManager Lines { get; }

    public string Board => Services.Ids.leaderboard_distance;

    /// <summary>Today's rows on the distance board, named after their ids.</summary>
    public static void Today(FakeGameServicesPlatform platform, string board, params (string Id, int Distance)[] rows)
    {
        foreach (var (id, distance) in rows)
        {
            platform.SetScore(board, id, distance);
            // "player-1" is the id the fake platform signs in with, so that row is the player's
            // own.
            platform.SetDisplayName(id, id == "player-1" ? "Me" : "Name " + id);
        }
    }

    public void StartRun() => Game.StartGame();

    /// <summary>Puts the spider at <paramref name="distance"/> units down.</summary>
    public void MoveTo(int distance)
    {
        // There is a character only once a run has started, so StartRun must come first.
        var character = Game.GetCharacter()!;
        var p = character.Transform.Position;
        character.Transform.Position = new Vector3(p.X, DistanceUtils.DistanceToY(distance), p.Z);
    }

    public List<int> LineDistances()
    {
        var found = new List<int>();
        // The manager's list can still hold destroyed lines, so they are skipped. Order is kept,
        // which lets tests read the newest live line from the end.
        foreach (var line in Lines.Lines)
        {
            if (!line.IsDestroyed)
            {
                found.Add(line.Entry.score);
            }
        }

        return found;
    }

    public void Dispose() => T.Dispose();
}
