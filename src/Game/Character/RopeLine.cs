using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

/// <summary>
/// The drawn side of a web rope: the line through the spider and the link positions, growing outward from
/// the spider after a shot, and its opacity, which fades once the rope is released.
/// </summary>
internal sealed class RopeLine
{
    // Alpha of a rope while it hangs from the spider.
    private const float ATTACHED_OPACITY = 0.7f;

    // Below this a released rope is gone.
    private const float MIN_OPACITY = 0.01f;

    // Room for a long rope's links from the start (a long reach at a fine spacing runs past fifty), so the
    // first such rope in play grows nothing.
    internal const int LINKS_ROOM = 64;

    private LineRenderer? lineRenderer;
    private Vector3[] points = [];

    // Poses before the last physics step: the line is drawn between them and the poses after it.
    private Vector2[] previousPositions = new Vector2[LINKS_ROOM];
    private Vector2 previousSourcePosition;

    /// <summary>Alpha of the drawn line.</summary>
    public float opacity = 1f;

    /// <summary>How many links the line reaches now; grows while the rope is shown.</summary>
    public float showingLinkCount;

    /// <summary>Draws through <paramref name="line"/>, whose point count the template set.</summary>
    public void Attach(LineRenderer? line)
    {
        lineRenderer = line;
        points = line != null ? new Vector3[line.PositionCount] : [];
    }

    /// <summary>As a fresh rope: fully opaque, nothing shown yet.</summary>
    public void Reset()
    {
        opacity = 1f;
        showingLinkCount = 0f;
    }

    /// <summary>Back to the template's material, with no per-rope overrides: a reused rope carries no other shot's style.</summary>
    public void TakeLookOf(LineRenderer? prototype)
    {
        if (lineRenderer == null)
        {
            return;
        }

        lineRenderer.Material = prototype?.Material;
        lineRenderer.Properties.Clear();
    }

    public void Hide()
    {
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = false;
        }
    }

    /// <summary>While the rope hangs from the spider.</summary>
    public void Hang() => opacity = ATTACHED_OPACITY;

    /// <summary>
    /// A released rope loses <paramref name="fadeDelta"/> / 60 of opacity per 1/60 s of game time
    /// (<paramref name="deltaTime"/> is scaled), so it fades as fast at any frame rate. True once it is gone.
    /// </summary>
    public bool Fade(float fadeDelta, float deltaTime)
    {
        opacity -= fadeDelta / 60f * (deltaTime * 60f);
        return opacity < MIN_OPACITY;
    }

    /// <summary>Takes the current poses of the spider and the links as where the line starts the next step from.</summary>
    public void RememberPoses(Rigidbody? sourceBody, List<WebLink> links)
    {
        if (previousPositions.Length < links.Count)
        {
            previousPositions = new Vector2[links.Count];
        }

        for (var i = 0; i < links.Count; i++)
        {
            if (!links[i].IsDestroyed && links[i].Body is { } body)
            {
                previousPositions[i] = body.Position;
            }
        }

        if (sourceBody != null)
        {
            previousSourcePosition = sourceBody.Position;
        }
    }

    /// <summary>
    /// Hands the line its points for this frame, at depth <paramref name="z"/>, <paramref name="alpha"/> of the
    /// way through the physics step; then reveals <paramref name="grow"/> more links.
    /// </summary>
    public void Draw(Rigidbody? sourceBody, List<WebLink> links, float z, float alpha, float grow)
    {
        if (lineRenderer == null)
        {
            return;
        }

        var written = 0;
        if (sourceBody != null && points.Length > 0)
        {
            points[written++] = new Vector3(Vector2.Lerp(previousSourcePosition, sourceBody.Position, alpha), z);
        }

        var shown = (int)showingLinkCount;
        for (var i = 0; i < shown && i < links.Count && written < points.Length; i++)
        {
            var link = links[i];
            if (link.IsDestroyed || link.Body == null)
            {
                break;
            }

            var previous = i < previousPositions.Length ? previousPositions[i] : link.Body.Position;
            points[written++] = new Vector3(Vector2.Lerp(previous, link.Body.Position, alpha), z);
        }

        if (showingLinkCount < links.Count)
        {
            showingLinkCount += grow;
        }

        if (written == 0)
        {
            lineRenderer.Enabled = false;
            return;
        }

        lineRenderer.Enabled = true;
        for (var i = written; i < points.Length; i++)
        {
            points[i] = points[written - 1];
        }

        for (var i = 0; i < points.Length; i++)
        {
            lineRenderer.SetPosition(i, points[i]);
        }

        var color = lineRenderer.StartColor.WithAlpha(opacity);
        lineRenderer.StartColor = color;
        lineRenderer.EndColor = color;
    }
}
