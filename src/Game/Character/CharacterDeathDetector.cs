using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>Turns contact with a lethal trigger into the spider's death (which the shield and invincibility may refuse).</summary>
public sealed class CharacterDeathDetector : Component
{
    /// <summary>Hazards that kill on touch.</summary>
    public const int LETHAL_LAYER = Layers.LETHAL;

    private bool died;
    private CharacterController? controller;

    /// <summary>The name of what the spider died on, once it has; for the benchmark's tally of deaths.</summary>
    public string? KilledBy { get; private set; }

    protected override void Start() => controller = GetComponent<CharacterController>();

    protected override void OnTriggerEnter(Collider other) => Check(other);

    // A contact that outlasts the invincibility kills on the first step after it ends.
    protected override void OnTriggerStay(Collider other) => Check(other);

    private void Check(Collider other)
    {
        if (died || controller == null)
        {
            return;
        }

        var layer = other.GameObject.Layer;
        if (layer == DeathDangerField.DANGER_FIELD_LAYER || layer == LETHAL_LAYER)
        {
            died = controller.Death();
            if (died)
            {
                KilledBy = other.GameObject.Name;
            }
        }
    }
}
