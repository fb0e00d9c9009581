using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI.Showcase;

/// <summary>A run level that rises as if fireflies were caught, written to the HUD like the real one.</summary>
internal sealed class ShowcaseScore : Component, IRunScore
{
    /// <summary>Seconds of game time per firefly.</summary>
    private const float CATCH_INTERVAL = 0.4f;

    private readonly List<ScoreTextApplicator> scoreTexts = new(2);
    private float sinceCatch;
    private int level;

    public static Template<IRunScore> Template { get; } = new("ShowcaseScore", root => root.AddComponent<ShowcaseScore>());

    public int GetScore() => level;

    protected override void Start()
    {
        World.FindObjectsOfType(scoreTexts);
        Show();
    }

    protected override void Update()
    {
        sinceCatch += Time.DeltaTime;
        if (sinceCatch >= CATCH_INTERVAL)
        {
            sinceCatch -= CATCH_INTERVAL;
            level++;
            Show();
        }
    }

    private void Show()
    {
        for (var i = 0; i < scoreTexts.Count; i++)
        {
            scoreTexts[i].SetScore(level);
        }
    }
}
