using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;

namespace Silkfall.Game.Character;

/// <summary>
/// Makes a death land: the spider bursts into bits, the camera shakes and game time holds still for a
/// moment. It sits beside the game manager and hears every real death from it.
/// </summary>
public sealed class DeathImpact : Component
{
    #region Tuning

    /// <summary>Real seconds of frozen time: about ten frames at 120 a second, a beat, not a stall.</summary>
    public float hitStopSeconds = 0.09f;

    /// <summary>A full-strength shake: a death is the biggest hit in the game.</summary>
    public float shakeStrength = 1f;

    /// <summary>Per-frame decay: 0.9 fades the shake out in about 45 frames, shorter than a blast's.</summary>
    public float shakeDecay = 0.9f;

    #endregion

    private GameManager? manager;
    private Action<IRunCharacter>? onDied;
    private Action<RunPhase, RunPhase>? onPhase;

    protected override void Start()
    {
        manager = GetComponent<GameManager>();
        if (manager == null)
        {
            return;
        }

        onDied = OnCharacterDied;
        onPhase = OnPhaseChanged;
        manager.CharacterDied += onDied;
        manager.State.Changed += onPhase;
    }

    protected override void OnDestroy()
    {
        if (manager != null)
        {
            manager.CharacterDied -= onDied;
            manager.State.Changed -= onPhase;
        }
    }

    private void OnCharacterDied(IRunCharacter character)
    {
        character.GameObject.GetComponent<ParticleEmitter>()?.Emit();
        manager?.mainCamera?.SetShake(shakeStrength, shakeDecay);
        HitStop.Of(World).Hold(hitStopSeconds);
    }

    // A restart during the hold owns the time scale from then on.
    private void OnPhaseChanged(RunPhase from, RunPhase to)
    {
        if (to != RunPhase.Dying)
        {
            HitStop.Of(World).Cancel();
        }
    }
}
