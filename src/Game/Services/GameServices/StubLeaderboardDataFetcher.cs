using Silkfall.Engine.Core;

namespace Silkfall.Game.Services.GameServices;

/// <summary>Stands in while the player is not signed in: finished at once, with made-up rows or none.</summary>
public sealed class StubLeaderboardDataFetcher : ILeaderboardDataFetcher
{
    private const string LETTERS = "abcdefghijklmnopqrstuvwxyz";
    private const int MIN_NAME = 3;
    private const int MAX_NAME = 19;
    private const int MIN_SCORE = 10;
    private const int MAX_SCORE = 99;

    private readonly Rng random;

    /// <param name="random">Draws the made-up rows; never the run's own generator, so a fetch leaves play alone.</param>
    public StubLeaderboardDataFetcher(int dataCount, Rng random)
    {
        this.dataCount = dataCount;
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public int dataCount { get; }

    public bool TryFetch(out List<LeaderboardEntry>? data)
    {
        data = [];
        if (dataCount <= 0)
        {
            return true;
        }

        var player = random.Range(0, dataCount);
        for (var i = 0; i < dataCount; i++)
        {
            var name = new char[random.Range(MIN_NAME, MAX_NAME + 1)];
            for (var c = 0; c < name.Length; c++)
            {
                name[c] = LETTERS[random.Range(0, LETTERS.Length)];
            }

            data.Add(new LeaderboardEntry(new string(name), random.Range(MIN_SCORE, MAX_SCORE + 1), i == player));
        }

        return true;
    }
}
