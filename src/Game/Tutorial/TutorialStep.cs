using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Data;
using Event = Silkfall.Game.Tutorial.TutorialManager.Event;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// One tutorial: waits for its start event, then runs its start-up actions one per frame (show the menu,
/// start, hold the game, block input a moment), waits showing its text until it is told to finish, and
/// runs its finish actions (release the hold, stop, hide the menu). Completion is kept under its name.
/// </summary>
public abstract class TutorialStep
{
    protected readonly World world;
    protected readonly TutorialComponents components;
    private StepAction[] actionsStartup = [];
    private StepAction[] actionsFinish = [];
    private string[] startupLines = [];
    private string[] finishLines = [];
    private bool isRunning;
    private int indexStartup;
    private bool isTerminating;
    private int indexFinish;

    protected TutorialStep(World world, TutorialComponents components)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.components = components ?? throw new ArgumentNullException(nameof(components));
    }

    public bool IsRunning => isRunning;

    public bool IsTerminating => isTerminating;

    public abstract Event GetStartEvent();

    public abstract bool IsStopEvent(Event e);

    public abstract string GetName();

    public void Terminate() => isTerminating = true;

    /// <summary>Stored as the integer 1 or 0 under the step's name.</summary>
    public void SetComplete(bool isComplete) => UserDataManager.Of(world).SetBool(GetName(), isComplete);

    public bool IsComplete() => UserDataManager.Of(world).GetBool(GetName());

    /// <summary>One frame of the step; true while it still runs.</summary>
    public bool Perform()
    {
        if (!isRunning)
        {
            indexStartup = 0;
            indexFinish = 0;
            isTerminating = false;
            isRunning = true;
        }

        if (PerformAction(actionsStartup, startupLines, ref indexStartup) || !isTerminating)
        {
            return isRunning;
        }

        isRunning = PerformAction(actionsFinish, finishLines, ref indexFinish);
        return isRunning;
    }

    /// <summary>Builds the two action lists once; the manager calls it right after making the step.</summary>
    internal void Build()
    {
        var pre = GetPreStartupActions();
        var post = GetPostStartupActions();
        actionsStartup =
        [
            .. pre,
            new CallableStepAction(components.menuDisplay.Display),
            new CallableStepAction(Begin),
            new SetTutorialPauseStepAction(world, true),
            new BlockInputStepAction(world, true),
            new SleepStepAction(world, 0.5f),
            new BlockInputStepAction(world, false),
            .. post,
        ];
        actionsFinish =
        [
            new SetTutorialPauseStepAction(world, false),
            new CallableStepAction(StopInternal),
            new CallableStepAction(components.menuDisplay.Hide),
        ];
        startupLines = Lines(actionsStartup);
        finishLines = Lines(actionsFinish);
    }

    protected abstract void StartInternal();

    // A step that follows straight on another may find the last one's hint still up.
    private void Begin()
    {
        components.SetHint(string.Empty);
        StartInternal();
    }

    protected abstract void StopInternal();

    protected virtual StepAction[] GetPreStartupActions() => [];

    protected virtual StepAction[] GetPostStartupActions() => [];

    /// <summary>Blocks input and waits a second: a gesture already under way does not end the step it opens.</summary>
    protected StepAction[] BlockAndWait() => [new BlockInputStepAction(world, true), new SleepStepAction(world, 1f)];

    private bool PerformAction(StepAction[] list, string[] lines, ref int index)
    {
        if (index < list.Length)
        {
            Log.Debug(lines[index]);
            if (!list[index].Perform())
            {
                index++;
            }
        }

        return index < list.Length;
    }

    // Made once, so performing an action logs without building a string.
    private string[] Lines(StepAction[] list)
    {
        var lines = new string[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            lines[i] = "[" + GetType().Name + "] " + list[i].GetType().Name;
        }

        return lines;
    }
}

/// <summary>A step that explains and ends on any gesture, after a second in which gestures are held back.</summary>
public abstract class InfoTutorialStep(World world, TutorialComponents components) : TutorialStep(world, components)
{
    public override bool IsStopEvent(Event e) => e is Event.TAP or Event.SWIPE or Event.DOUBLE_TAP;

    protected override StepAction[] GetPostStartupActions() =>
        [new BlockInputStepAction(world, true), new SleepStepAction(world, 1f), new BlockInputStepAction(world, false)];
}
