using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Hazards;

/// <summary>The warning puff at a spike shooter's barrel, shown from the load to the shot.</summary>
public sealed class SpikeShooterNozzle : Component
{
    public SpriteRenderer? puff;

    public bool IsEmitting => puff != null && puff.Enabled;

    public void SetEmitting(bool on)
    {
        if (puff != null)
        {
            puff.Enabled = on;
        }
    }

    protected override void Awake() => SetEmitting(false);
}
