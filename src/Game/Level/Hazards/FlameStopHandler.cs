using Silkfall.Game.Character;

namespace Silkfall.Game.Level.Hazards;

/// <summary>The button that puts out every flamethrower of its platform, for good.</summary>
public sealed class FlameStopHandler : InteractibleHandler
{
    private readonly List<Flamethrower> scratch = new(4);

    public override void Handle(InteractibleItem item)
    {
        scratch.Clear();
        GameObject.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            scratch[i].FullStop();
        }

        scratch.Clear();
    }
}
