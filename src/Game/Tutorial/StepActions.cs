using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// One scripted beat of a tutorial step. It starts on its first <see cref="Perform"/> and reports whether
/// it still runs; one that has ended starts afresh at its next call, so a step can be replayed.
/// </summary>
public abstract class StepAction
{
    private bool isRunning;

    public bool Perform()
    {
        if (!isRunning)
        {
            isRunning = true;
            StartInternal();
        }

        isRunning = PerformInternal();
        return isRunning;
    }

    protected abstract void StartInternal();

    protected abstract bool PerformInternal();
}

/// <summary>Blocks or frees the spider's gestures; nothing when the run has no spider.</summary>
public sealed class BlockInputStepAction(World world, bool isBlock) : StepAction
{
    protected override void StartInternal()
    {
        if (GameManager.GetInstance(world)?.character is CharacterController character && !character.IsDestroyed)
        {
            character.SetBlockInput(isBlock);
        }
    }

    protected override bool PerformInternal() => false;
}

public sealed class CallableStepAction(Action callable) : StepAction
{
    private readonly Action callable = callable ?? throw new ArgumentNullException(nameof(callable));

    protected override void StartInternal() => callable();

    protected override bool PerformInternal() => false;
}

public sealed class SetTutorialPauseStepAction(World world, bool isPause) : StepAction
{
    protected override void StartInternal() => PauseManager.SetTutorialPause(world, isPause);

    protected override bool PerformInternal() => false;
}

/// <summary>Waits on real time: the tutorial pause has stopped the game's.</summary>
public sealed class SleepStepAction(World world, float sleepTime) : StepAction
{
    private float sleepLeft;

    protected override void StartInternal() => sleepLeft = sleepTime;

    protected override bool PerformInternal()
    {
        sleepLeft -= world.Time.UnscaledDeltaTime;
        return sleepLeft > 0f;
    }
}
