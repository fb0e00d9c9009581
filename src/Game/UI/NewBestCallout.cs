using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.UI;

/// <summary>
/// "New best" on the game-over panel when the run beat the stored best level or depth. The bests are
/// taken as a run starts, not at its death, so a run that beat them before a revive still shows it.
/// </summary>
public sealed class NewBestCallout : Component
{
    public const string TEXT = "New best";

    /// <summary>Pulses per second of real time: it breathes while the panel waits.</summary>
    public float pulseRate = 1.5f;

    /// <summary>Lowest alpha of the pulse.</summary>
    public float pulseLow = 0.55f;

    private GameManager? manager;
    private Action<RunResult>? onResult;
    private Action<RunPhase, RunPhase>? onPhase;
    private UiText? text;
    private int bestLevelAtStart;
    private int bestDistanceAtStart;
    private bool shown;

    public bool IsShown => shown;

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        text?.SetAlpha(0f);
    }

    protected override void Start()
    {
        manager = GameManager.GetInstance(World);
        if (manager == null)
        {
            return;
        }

        onResult = OnResult;
        onPhase = OnPhase;
        manager.RunResultRecorded += onResult;
        manager.State.Changed += onPhase;
    }

    protected override void OnDestroy()
    {
        if (manager != null)
        {
            manager.RunResultRecorded -= onResult;
            manager.State.Changed -= onPhase;
        }
    }

    protected override void Update()
    {
        if (!shown || text == null)
        {
            return;
        }

        var wave = 0.5f + 0.5f * MathF.Cos((float)(Time.UnscaledTime * pulseRate * MathF.Tau));
        text.SetAlpha(pulseLow + (1f - pulseLow) * wave);
    }

    private void OnPhase(RunPhase from, RunPhase to)
    {
        // A revive carries the run on: the bests it has to beat are still those it started with.
        if (to == RunPhase.Running && from != RunPhase.WatchingAd)
        {
            var data = UserDataManager.Find(World);
            bestLevelAtStart = data?.bestScore.Get() ?? 0;
            bestDistanceAtStart = data?.bestDistance.Get() ?? 0;
            Show(false);
        }
    }

    private void OnResult(RunResult result) =>
        Show(result.Level > bestLevelAtStart || result.Distance > bestDistanceAtStart);

    private void Show(bool show)
    {
        shown = show;
        text?.SetAlpha(show ? 1f : 0f);
    }
}
