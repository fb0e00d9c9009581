using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// What a web template sets for its ropes, held as one value: a rope taken from the pool takes all of it
/// from its template in one assignment, so a new field can't be left behind.
/// </summary>
/// <param name="maxDistance">Longest rope, world units; also the ray cast's length.</param>
/// <param name="distanceBetweenLinks">Spacing of links along the launch line, world units.</param>
/// <param name="breakForceMin">Lower bound of a link's joint break force.</param>
/// <param name="breakForceMax">Upper bound of a link's joint break force.</param>
/// <param name="distanceMultiplierBetwenLinks">
/// Rest length of a link's joint to its nearest predecessor, as a share of the spacing: under 1 so the rope
/// starts taut.
/// </param>
/// <param name="distanceMultiplierDecay">How fast that share approaches 1 for farther predecessors.</param>
/// <param name="connectedLinkCount">Predecessors each link is jointed to.</param>
/// <param name="fadeDelta">Opacity a released rope loses per second of game time: a sixtieth of it per 1/60 s.</param>
/// <param name="webVisibilityIncrement">Links revealed per 1/60 s while the rope grows.</param>
/// <param name="stiffenWithTether">
/// Adds a rope joint straight from the stuck point to the spider at the chain's length. Measured on a
/// 10-unit rope with a 1 kg spider and 0.02 kg links: the chain alone stretches visibly; with it, not at all.
/// </param>
/// <param name="linkTemplate">Template of one link (a body and a circle collider).</param>
public readonly record struct WebTuning(
    float maxDistance,
    float distanceBetweenLinks,
    float breakForceMin,
    float breakForceMax,
    float distanceMultiplierBetwenLinks,
    float distanceMultiplierDecay,
    int connectedLinkCount,
    float fadeDelta,
    float webVisibilityIncrement,
    bool stiffenWithTether,
    Template<WebLink>? linkTemplate)
{
    /// <summary>A rope's tuning before its template sets any.</summary>
    public static WebTuning Default { get; } = new(
        maxDistance: 30f,
        distanceBetweenLinks: 1.2f,
        breakForceMin: 5000f,
        breakForceMax: 5000f,
        distanceMultiplierBetwenLinks: 0.9f,
        distanceMultiplierDecay: 0.95f,
        connectedLinkCount: 3,
        fadeDelta: 6f,
        webVisibilityIncrement: 2.5f,
        stiffenWithTether: true,
        linkTemplate: null);
}
