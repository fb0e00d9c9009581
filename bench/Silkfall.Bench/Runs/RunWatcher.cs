using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Bench.Runs;

/// <summary>How a run ended.</summary>
internal enum RunEnd
{
    Death,

    /// <summary>The spider lived but went no deeper for <see cref="RunWatcher.STALL_SECONDS"/>: the bench restarted it.</summary>
    Stalled,

    /// <summary>Still going when the seed's time ran out.</summary>
    TimeUp,
}

internal readonly record struct RunRecord(int Distance, int Score, double Seconds, RunEnd End);

/// <summary>
/// Counts runs and deaths and keeps each run's result. Steps in where nothing else does: starts a run,
/// or restarts from a death screen nobody dismissed or a spider that stopped descending. Lives in the
/// world (persistent), so the restarts it makes run inside a frame, as a tap would.
/// </summary>
internal sealed class RunWatcher : Component
{
    #region Tuning

    /// <summary>A scene whose autoplay presses the menus gets this long, seconds, on any screen before the bench steps in.</summary>
    public const double SELF_DRIVEN_GRACE_SECONDS = 5;

    /// <summary>Otherwise the death screen shows this long, seconds, before the bench restarts: a quick player.</summary>
    public const double RESTART_AFTER_SCREEN_SECONDS = 1;

    /// <summary>A spider no deeper after this long, seconds, is stuck (a ledge it cannot leave): the run is restarted.</summary>
    public const double STALL_SECONDS = 30;

    #endregion

    private readonly List<RunRecord> runs = new(512);
    private Action? onRunStart;
    private GameManager? subscribed;
    private bool startsItself;
    private bool runOpen;
    private bool diedThisRun;
    private bool wasDying;
    private int runDistance;
    private int runScore;
    private int deepest;
    private double runSeconds;
    private double sinceProgress;
    private double idleSeconds;
    private long rescuedLevelFrame = -1;
    private CharacterDeathDetector? detector;
    private IRunCharacter? detectorOf;

    public IReadOnlyList<RunRecord> Runs => runs;

    public int RunsStarted { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>Deaths by what the spider touched last ("Spikes", "Flame", ...), to see what the bot still runs into.</summary>
    public Dictionary<string, int> DeathCauses { get; } = new(8);

    public int Stalls { get; private set; }

    /// <summary>Runs the bench started or restarted because nothing else did in time.</summary>
    public int Rescues { get; private set; }

    /// <summary>Frames in which a run started or ended: their cost is the lifecycle's, not steady play's.</summary>
    public long LastLifecycleFrame { get; private set; } = -1;

    public static RunWatcher Attach(World world, bool startsItself)
    {
        var obj = world.CreateObject("Bench run watcher");
        world.MakePersistent(obj);
        var watcher = obj.AddComponent<RunWatcher>();
        watcher.startsItself = startsItself;
        return watcher;
    }

    /// <summary>Closes the run in progress when the seed's time is up.</summary>
    public void Finish()
    {
        if (runOpen)
        {
            CloseRun(diedThisRun ? RunEnd.Death : RunEnd.TimeUp);
        }
    }

    protected override void Awake() => onRunStart = OnRunStart;

    protected override void LateUpdate()
    {
        // A run the bench restarts from here builds its level in the next frame; from the menus it is
        // the same frame. Either way that building belongs to the run's start.
        if (Time.FrameCount == rescuedLevelFrame)
        {
            LastLifecycleFrame = Time.FrameCount;
        }

        var manager = GameManager.GetInstance(World);
        if (manager == null)
        {
            return;
        }

        if (!ReferenceEquals(subscribed, manager))
        {
            manager.AddOnStartListener(onRunStart!);
            subscribed = manager;
        }

        var dt = (double)Time.UnscaledDeltaTime;
        if (manager.isDying && !wasDying)
        {
            Deaths++;
            var cause = detector?.KilledBy ?? "other";
            DeathCauses[cause] = DeathCauses.GetValueOrDefault(cause) + 1;
            diedThisRun = true;
            runDistance = manager.DistanceTravelled == int.MaxValue ? 0 : manager.DistanceTravelled;
            runScore = manager.upgradeManager?.GetScore() ?? 0;
            LastLifecycleFrame = Time.FrameCount;
        }

        wasDying = manager.isDying;
        if (manager.character != null)
        {
            // Read while it lives: by the death screen the spider is gone.
            if (!ReferenceEquals(detectorOf, manager.character))
            {
                detectorOf = manager.character;
                detector = manager.character.GameObject.GetComponent<CharacterDeathDetector>();
            }

            idleSeconds = 0;
            runSeconds += dt;
            WatchProgress(manager, dt);
            return;
        }

        if (manager.isDying)
        {
            return;
        }

        // The death screen, or a menu before the first run.
        idleSeconds += dt;
        if (idleSeconds < (startsItself ? SELF_DRIVEN_GRACE_SECONDS : RESTART_AFTER_SCREEN_SECONDS))
        {
            return;
        }

        Rescues += startsItself ? 1 : 0;
        rescuedLevelFrame = Time.FrameCount + 1;
        if (RunsStarted == 0)
        {
            manager.StartGame();
        }
        else
        {
            manager.Restart();
        }
    }

    private void WatchProgress(GameManager manager, double dt)
    {
        // Read from the spider itself: the manager's figure is the last run's until its next update, and
        // a run started after that update would otherwise begin as deep as the last one ended.
        var distance = DistanceUtils.YToDistance(manager.character!.Transform.Position.Y);
        runDistance = distance;
        runScore = manager.upgradeManager?.GetScore() ?? 0;
        if (distance > deepest)
        {
            deepest = distance;
            sinceProgress = 0;
            return;
        }

        sinceProgress += dt;
        if (sinceProgress >= STALL_SECONDS)
        {
            Stalls++;
            Rescues += startsItself ? 1 : 0;
            CloseRun(RunEnd.Stalled);
            rescuedLevelFrame = Time.FrameCount + 1;
            manager.Restart();
        }
    }

    private void OnRunStart()
    {
        if (runOpen)
        {
            // A restart with the spider alive and not stalled: the bot or the menus asked for it.
            CloseRun(diedThisRun ? RunEnd.Death : RunEnd.Stalled);
        }

        runOpen = true;
        RunsStarted++;
        diedThisRun = false;
        runDistance = 0;
        runScore = 0;
        deepest = 0;
        runSeconds = 0;
        sinceProgress = 0;
        idleSeconds = 0;
        LastLifecycleFrame = Time.FrameCount;
    }

    private void CloseRun(RunEnd end)
    {
        runs.Add(new RunRecord(runDistance, runScore, runSeconds, end));
        runOpen = false;
        LastLifecycleFrame = Time.FrameCount;
    }
}
