using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Services.DistanceLines;

/// <summary>
/// Puts today's distances of other players into the shaft as marker lines. At each run start it asks
/// for the day's distance board, thins it so lines are never crowded (the player's own is always kept),
/// and makes each line when the spider comes within reach of it, at most one a frame.
/// </summary>
public sealed class DistanceLineManager : SingletonT<DistanceLineManager>
{
    public const string FETCHED_NONE = "=== FETCHED NO LEADERBOARD DISTANCE LINCES";

    // The cluster pick draws from its own generator: a marker never takes a draw from the run's.
    private const int RANDOM_SALT = 0x11DE5;

    public Template<DistanceLine>? lineTemplate;
    public Color distanceTodayColor = Color.FromRgb(0xb59ae0, 0.85f);

    /// <summary>Seconds of real time a fetch may take before the run goes without lines.</summary>
    public float waitTime = 10f;

    /// <summary>Distance units: the least gap between two lines, and how far ahead of the spider a line is made.</summary>
    public int minDistanceBetweenLines = 10;

    public readonly LinkedList<LeaderboardEntry> entriesToAdd = new();
    public ILeaderboardDataFetcher? dataFetcher;
    public float currentWaitTime;

    private readonly List<DistanceLine> lines = new(8);
    private Rng? random;
    private Action? init;

    public IReadOnlyList<DistanceLine> Lines => lines;

    protected override void Awake() => World.Services.Set(this);

    protected override void Start()
    {
        random = new Rng(World.Random.Seed ^ RANDOM_SALT);
        if (GameManager.GetInstance(World) is { } manager)
        {
            init = Init;
            manager.AddOnStartListener(init);
        }
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    /// <summary>A run starts: the old lines go and the day's board is asked for.</summary>
    public void Init()
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (!lines[i].IsDestroyed)
            {
                World.Destroy(lines[i].GameObject);
            }
        }

        lines.Clear();
        currentWaitTime = waitTime;
        entriesToAdd.Clear();
        if (GameServicesManager.Find(World) is { } services)
        {
            // A daily run marks the depths others reached in the same shaft today.
            dataFetcher = GameManager.GetInstance(World) is { } manager && DailyShaft.IsChosen(manager)
                ? services.GetDailyShaftFetcher(DailyShaft.DayOfRuns(World))
                : services.GetDataFetcher(services.Ids.leaderboard_distance, ScoreTimeSpan.Daily);
            // A fetch that is done at once (signed out) is taken now, in the run's first frame.
            PollFetch(0f);
        }
        else
        {
            dataFetcher = null;
        }
    }

    public void AddNewLine(LeaderboardEntry entry, bool isTopScore)
    {
        if (lineTemplate == null)
        {
            Log.Warning("=== DistanceLineManager has no line template");
            return;
        }

        var line = lineTemplate.Instantiate(World, Transform);
        line.SetData(distanceTodayColor, entry, isTopScore);
        lines.Add(line);
    }

    protected override void Update()
    {
        PollFetch(Time.UnscaledDeltaTime);
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].IsDestroyed)
            {
                lines.RemoveAt(i);
            }
        }

        if (entriesToAdd.Count == 0 || GameManager.GetInstance(World)?.GetCharacter() is not { } character)
        {
            return;
        }

        var at = DistanceUtils.YToDistance(character.Transform.Position.Y);
        var m = minDistanceBetweenLines;
        while (entriesToAdd.First is { } first)
        {
            var d = first.Value.score;
            if (d < at + m)
            {
                entriesToAdd.RemoveFirst();
                continue;
            }

            if (d < at + 2 * m)
            {
                entriesToAdd.RemoveFirst();
                AddNewLine(first.Value, isTopScore: entriesToAdd.Count == 0);
            }

            break;
        }
    }

    private void PollFetch(float elapsed)
    {
        if (dataFetcher == null)
        {
            return;
        }

        if (!dataFetcher.TryFetch(out var data))
        {
            currentWaitTime -= elapsed;
            if (currentWaitTime <= 0f)
            {
                dataFetcher = null;
                currentWaitTime = 0f;
            }

            return;
        }

        dataFetcher = null;
        if (data == null || data.Count == 0)
        {
            Log.Info(FETCHED_NONE);
            return;
        }

        Log.Info("=== FETCHED " + data.Count + " LEADERBOARD DISTANCE LINCES");
        ChooseLines(data);
    }

    /// <summary>Queues the lines to make from a fetched board, lowest distance first.</summary>
    public void ChooseLines(List<LeaderboardEntry> data)
    {
        // Stable, so equal scores keep the board's order.
        var sorted = new List<LeaderboardEntry>(data);
        SortByScoreDescending(sorted);
        var m = minDistanceBetweenLines;
        entriesToAdd.AddFirst(sorted[0]);
        var s = sorted[0].score;
        for (var i = 1; i < sorted.Count; i++)
        {
            if (sorted[i].score <= s - m)
            {
                i = GetValidEntryIndex(sorted, i);
                entriesToAdd.AddFirst(sorted[i]);
                s = sorted[i].score;
            }
            else if (sorted[i].isPlayer)
            {
                entriesToAdd.AddFirst(sorted[i]);
                s = sorted[i].score;
            }
        }
    }

    /// <summary>One entry of the cluster starting at <paramref name="startingIndex"/>: the player's if it is in it, else one at random.</summary>
    public int GetValidEntryIndex(List<LeaderboardEntry> entries, int startingIndex)
    {
        var m = minDistanceBetweenLines;
        var s = entries[startingIndex].score;
        var first = -1;
        var last = -1;
        for (var i = startingIndex; i < entries.Count; i++)
        {
            if (entries[i].score < s - m + 1)
            {
                break;
            }

            if (first < 0)
            {
                first = i;
            }

            last = i;
            if (entries[i].isPlayer)
            {
                return i;
            }
        }

        if (first < 0)
        {
            return startingIndex;
        }

        random ??= new Rng(World.Random.Seed ^ RANDOM_SALT);
        return random.Range(first, last + 1);
    }

    private static void SortByScoreDescending(List<LeaderboardEntry> entries)
    {
        // Insertion sort: stable, and the board is a page of rows.
        for (var i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].score < e.score)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }
    }
}
