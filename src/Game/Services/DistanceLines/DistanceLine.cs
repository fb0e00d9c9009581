using System.Globalization;
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Services.DistanceLines;

/// <summary>
/// A marker across the shaft at the depth another player reached today, labelled with the distance and
/// the name ("you" for the player's own). Until it first shows on screen it slides deeper while it lies
/// on something, so its label is not hidden; once the spider has left it well behind it goes.
/// </summary>
/// <remarks>
/// It looks for what it lies on with an overlap query rather than a body of its own: a marker must not
/// change the physics world the run is played in.
/// </remarks>
public sealed class DistanceLine : Component
{
    public const string PLAYER_LABEL = "you";

    public Color playerColor = Color.FromRgb(0xffd46b);
    public Color playerOutline = Color.FromRgb(0x170f29);

    /// <summary>World units above the spider a passed line may be before it goes.</summary>
    public float destructionOffset = 20f;

    /// <summary>The area checked for overlaps, in world units: inside the walls, about a label's height.</summary>
    public Vector2 triggerSize = new(10f, 1.5f);

    /// <summary>What a line should not lie on: surfaces and hazards.</summary>
    public int triggerMask = (1 << Layers.SURFACE) | (1 << Layers.LETHAL) | (1 << Layers.SOLID_HAZARD);

    /// <summary>The world x the line is centred on: the middle of the shaft.</summary>
    public float lineX;

    public float followedY;
    public bool shouldFollow = true;

    private readonly List<Collider> overlaps = new(8);
    private int lastOverlapCount;

    public LeaderboardEntry Entry { get; private set; }

    public void SetData(Color color, LeaderboardEntry entry, bool isTopScore)
    {
        Entry = entry;
        var line = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (line?.GameObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = color;
        }

        var texts = new List<DistanceTextFormatter>(2);
        GameObject.GetComponentsInChildren(texts, includeInactive: true);
        if (texts.Count == 2)
        {
            texts[0].SetData(color, entry.score.ToString(CultureInfo.InvariantCulture));
            if (entry.isPlayer)
            {
                texts[1].SetData(playerColor with { A = color.A }, PLAYER_LABEL);
                texts[1].SetOutline(playerOutline, 1f);
            }
            else
            {
                texts[1].SetData(color, entry.username);
            }
        }
        else
        {
            Log.Error("DistanceLine should have 2 Text components in children");
        }

        var badge = line != null && line.ChildCount > 2 ? line.GetChild(2).GameObject.GetComponent<UiImage>() : null;
        if (badge != null)
        {
            if (isTopScore && texts.Count > 0 && texts[0].GameObject.GetComponent<UiRect>() is { } first && badge.GameObject.GetComponent<UiRect>() is { } badgeRect)
            {
                first.AnchoredPosition -= new Vector2(badgeRect.SizeDelta.X, 0f);
            }

            badge.Enabled = isTopScore;
            badge.Color = color;
        }

        followedY = DistanceUtils.DistanceToY(entry.score);
        UpdateY(followedY);
    }

    /// <summary>Stands the line at world height <paramref name="y"/>, keeping its x.</summary>
    public void UpdateY(float y)
    {
        followedY = y;
        Place();
    }

    // The lines' canvas follows the camera, so a line keeps its place in the world by being moved
    // against the camera each frame, after the camera has moved (its own late update comes first).
    private void Place()
    {
        var parent = Transform.Parent;
        var camera = World.MainCamera;
        if (parent == null || camera == null)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, followedY, p.Z);
            return;
        }

        var scale = parent.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        var eye = camera.Transform.Position2D;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3((lineX - eye.X) / scale.X, (followedY - eye.Y) / scale.Y, z);
    }

    protected override void FixedUpdate()
    {
        var count = World.Physics.OverlapBox(new Vector2(lineX, followedY), triggerSize, 0f, triggerMask, overlaps, includeTriggers: true);
        if (count < lastOverlapCount)
        {
            // Something it lay on is no longer under it: it stays where it is from now on.
            shouldFollow = false;
        }

        lastOverlapCount = count;
        if (count > 0 && shouldFollow)
        {
            followedY -= count;
            UpdateY(followedY);
        }
    }

    protected override void LateUpdate()
    {
        if (GameManager.GetInstance(World)?.GetCharacter() is { } character && followedY > character.Transform.Position.Y + destructionOffset)
        {
            World.Destroy(GameObject);
            return;
        }

        Place();
        if (shouldFollow && World.MainCamera is { } camera)
        {
            var bottom = camera.Transform.Position.Y - camera.OrthographicSize;
            var viewportY = (followedY - bottom) / (2f * camera.OrthographicSize);
            shouldFollow = viewportY > 1f || viewportY < 0f;
        }
    }
}
