using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>The spider as the run's lifecycle sees it: created, followed, revived and destroyed by <see cref="GameManager"/>.</summary>
public interface IRunCharacter
{
    GameObject GameObject { get; }

    Transform Transform { get; }

    /// <summary>The next rope launched wears <paramref name="web"/>.</summary>
    void ApplyWeb(IWebStyle web);

    /// <summary>Adds a shield and bursts it at once: a revived spider clears the spot it died on.</summary>
    void AddExplodingShield();
}
