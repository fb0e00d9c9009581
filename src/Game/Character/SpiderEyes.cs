using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

/// <summary>Now and then the spider blinks: eyelids drawn over its eyes for a moment, when it looks straight ahead.</summary>
public sealed class SpiderEyes : Component
{
    /// <summary>Seconds between blinks, picked at random in this range so the blinking never ticks like a clock.</summary>
    public float minInterval = 1.8f;
    public float maxInterval = 4.5f;

    /// <summary>Seconds the eyes stay shut: long enough to see at 120 fps, short enough to read as a blink.</summary>
    public float closedTime = 0.12f;

    private SpriteRenderer? lids;
    private CharacterSpriteHandler? body;
    private float untilNext;
    private float closedLeft;

    protected override void Start()
    {
        lids = GetComponent<SpriteRenderer>();
        body = Transform.Parent?.GameObject.GetComponent<CharacterSpriteHandler>();
        untilNext = Random.Range(minInterval, maxInterval);
        Show(false);
    }

    protected override void Update()
    {
        if (closedLeft > 0f)
        {
            closedLeft -= Time.DeltaTime;
            if (closedLeft <= 0f)
            {
                Show(false);
                untilNext = Random.Range(minInterval, maxInterval);
            }

            return;
        }

        untilNext -= Time.DeltaTime;
        if (untilNext > 0f)
        {
            return;
        }

        // Only the front-facing looks have the eyes where the lids are drawn.
        var look = body?.ShownSprite ?? (int)CharacterSpriteHandler.SpriteTypes.BASE;
        if (look is (int)CharacterSpriteHandler.SpriteTypes.BASE or (int)CharacterSpriteHandler.SpriteTypes.DOWN_0 or (int)CharacterSpriteHandler.SpriteTypes.DOWN_1)
        {
            closedLeft = closedTime;
            Show(true);
        }
        else
        {
            untilNext = 0.3f;
        }
    }

    private void Show(bool shut)
    {
        if (lids != null)
        {
            lids.Enabled = shut;
        }
    }
}
