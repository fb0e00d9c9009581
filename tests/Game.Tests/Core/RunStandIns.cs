/*
 * Gives run tests small components that stand where the character, score, level, screens, distance
 * text and web source would be. They implement the game's interfaces and either record calls in
 * public fields or hold values a test sets for the game to read. The character, score and level
 * come with templates that attach them to a new root object, while the screens register themselves
 * as a service in Awake. Little behaviour is imitated beyond the revive flag and the web source's
 * notifications.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

/// <summary>Takes the real character's place in lifecycle tests: a body that can be moved and revived.</summary>
internal sealed class StandInCharacter : Component, IRunCharacter
{
    public readonly List<IWebStyle> webs = [];
    public int explodingShields;

    public void ApplyWeb(IWebStyle web) => webs.Add(web);

    public void AddExplodingShield() => explodingShields++;

    /// <summary>
    /// A method, unlike the templates held in fields below, because the lambda captures x for each
    /// caller. The position is set before the component is added.
    /// </summary>
    public static Template<IRunCharacter> Template(float x = 0f) => new("StandInCharacter", root =>
    {
        root.Transform.LocalPosition = new Vector3(x, 3f, 1f);
        root.AddComponent<StandInCharacter>();
    });
}

/// <summary>The upgrade manager's part in a run: a level that catches raise.</summary>
internal sealed class StandInScore : Component, IRunScore
{
    public int level;

    public int GetScore() => level;

    public static readonly Template<IRunScore> Template = new("StandInScore", root => root.AddComponent<StandInScore>());
}

/// <summary>
/// Generates nothing: it only remembers the transform to follow and whether a deep start was asked
/// for.
/// </summary>
internal sealed class StandInLevel : Component, ILevelGenerator
{
    public Transform? follow;

    public bool startsDeep;

    public void SetPositionFollow(Transform positionFollow) => follow = positionFollow;

    public void StartDeep() => startsDeep = true;

    public static readonly Template<ILevelGenerator> Template = new("StandInLevel", root => root.AddComponent<StandInLevel>());
}

/// <summary>
/// The menus, with the revive button's rule: accepting the ad uses this run's revive until reset.
/// </summary>
internal sealed class StandInScreens : Component, IRunScreens
{
    public bool hudVisible;
    public bool pauseMenuVisible;
    public bool gameOverVisible;
    public bool reviveOffered;
    public bool reviveUsed;
    /// <summary>
    /// A list instead of the last value, so a test can tell results shown once from results shown
    /// twice.
    /// </summary>
    public readonly List<(int Score, int Distance)> finalResults = [];

    public void SetHudVisible(bool visible) => hudVisible = visible;

    public void SetPauseMenuVisible(bool visible) => pauseMenuVisible = visible;

    public void ShowGameOver() => gameOverVisible = true;

    public void HideGameOver() => gameOverVisible = false;

    public bool IsReviveAvailable() => !reviveUsed;

    public void OfferRevive() => reviveOffered = true;

    public void ResetRevive() => reviveUsed = false;

    public void ShowFinalResults(int score, int distance) => finalResults.Add((score, distance));

    /// <summary>The player takes the offer: the ad plays, which pauses the app.</summary>
    public void AcceptAd()
    {
        // Both flags change before the game manager is told, so IsReviveAvailable already answers
        // false during that call. The world must hold a GameManager by then.
        reviveOffered = false;
        reviveUsed = true;
        GameManager.GetInstance(World)!.WaitCloseAdUnpause();
    }

    /// <summary>
    /// The player declines: game over is shown directly, and reviveUsed is left as it was because
    /// no revive was spent.
    /// </summary>
    public void CloseOffer()
    {
        reviveOffered = false;
        ShowGameOver();
    }

    protected override void Awake() => World.Services.Set<IRunScreens>(this);
}

/// <summary>
/// Keeps each distance in the order given, so repeats can be checked too.
/// </summary>
internal sealed class StandInDistanceText : Component, IDistanceDisplay
{
    public readonly List<int> shown = [];

    public void SetDistanceTravelled(int distance) => shown.Add(distance);
}

/// <summary>
/// Two styles are equal only if they are the same object; the name makes them readable in assertion
/// messages.
/// </summary>
internal sealed class StandInWebStyle(string name) : IWebStyle
{
    public override string ToString() => name;
}

internal sealed class StandInWebSource : Component, IWebStyleSource
{
    private readonly List<Action<IWebStyle>> actions = [];

    public IWebStyle? selected;

    public void AddOnSelectedWebAction(Action<IWebStyle> action)
    {
        // A late subscriber hears of the current style at once; while nothing is selected it is
        // only added to the list.
        if (selected != null)
        {
            action(selected);
        }

        actions.Add(action);
    }

    public void Select(IWebStyle web)
    {
        // Stored before the actions run, so one that reads it sees the new style. An action must
        // not subscribe another here, since changing the list makes the foreach throw.
        selected = web;
        foreach (var action in actions)
        {
            action(web);
        }
    }
}
