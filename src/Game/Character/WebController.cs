using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// One web rope: a chain of <see cref="WebLink"/> bodies shot from the spider. It sticks where links touch
/// surfaces, splits when a joint breaks, and fades out once released. This file builds and holds the chain;
/// its line is drawn by a <see cref="RopeLine"/>, and the pooling and the stiffening tether have files of their own.
/// </summary>
public sealed partial class WebController : Component
{
    #region Tuning

    /// <summary>Released ropes move here, where they meet nothing.</summary>
    public const int RELEASED_LAYER = Layers.RELEASED_WEB;

    // Closer than this, two links would sit on one point.
    private const float MIN_LINK_GAP = 1e-3f;

    /// <summary>Mask of the surfaces a rope's ray cast looks for (layer 11).</summary>
    public const int ATTACH_MASK = 1 << WebLink.ATTACHABLE_LAYER;

    /// <summary>What the template sets for its ropes; a pooled rope takes it back whole.</summary>
    public WebTuning tuning = WebTuning.Default;

    public Template<WebController>? controllerTemplate;

    public Action? onLaunch;

    public Action<WebLink>? onBrokenLink;

    #endregion

    private readonly List<WebLink> links = new(32);
    private readonly List<WebLink> scratchNear = new(32);
    private readonly List<WebLink> scratchFar = new(32);
    private readonly List<Rigidbody> scratchBodies = new(32);
    private readonly float[] restLengths = new float[8];
    private readonly RopeLine line = new();
    private CircleCollider? source;
    private float length;
    private RopeTether? tether;
    // One delegate per rope, handed to each of its links.
    private readonly Action<WebLink> onLinkBroke;
    private bool inUse = true;
    private int use;

    public WebController() => onLinkBroke = OnBrokenJoint;

    public float Opacity => line.opacity;

    public float GetLength() => length;

    public IReadOnlyList<WebLink> GetLinks() => links;

    public bool HasSource() => source != null;

    public int GetShownLinkCount() => (int)line.showingLinkCount;

    /// <summary>The rope's stiffening joint, while the spider hangs from a stuck link.</summary>
    public RopeTether? Tether => tether;

    /// <summary>False once the rope has faded (or was put away) and waits in the <see cref="WebPool"/>.</summary>
    public bool InUse => inUse && !IsDestroyed;

    /// <summary>Counts the times this rope was taken from the pool: a holder tells its rope from a later shot that reuses the object.</summary>
    public int Use => use;

    public void SetTemplate(Template<WebController>? template) => controllerTemplate = template;

    public void SetOnLaunchAction(Action? callback) => onLaunch = callback;

    public void SetOnBrokenLinkAction(Action<WebLink>? callback) => onBrokenLink = callback;

    #region Launch, release and split

    /// <summary>Shoots the rope from <paramref name="from"/> (the spider's collider) along <paramref name="direction"/>.</summary>
    public void Launch(CircleCollider from, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(from);
        line.showingLinkCount = 0f;
        source = from;
        var dir = Vector2.Normalize(direction);
        var sourceBody = from.AttachedRigidbody;
        var linkRadius = LinkRadius();
        var p = sourceBody != null ? sourceBody.Position : from.WorldCenter;
        var start = p + dir * (linkRadius + from.Radius);
        var end = GetEndPosition(start, dir);
        length = Vector2.Distance(start, end);

        var count = Math.Clamp(tuning.connectedLinkCount, 1, restLengths.Length);
        var m = tuning.distanceMultiplierBetwenLinks;
        for (var i = 1; i <= count; i++)
        {
            restLengths[i - 1] = m * i * tuning.distanceBetweenLinks;
            m += (1f - m) * tuning.distanceMultiplierDecay;
        }

        scratchBodies.Clear();
        if (sourceBody != null)
        {
            scratchBodies.Add(sourceBody);
        }

        var velocity = sourceBody?.Velocity ?? Vector2.Zero;
        var b = 0f;
        while (true)
        {
            var link = CreateLink(start + dir * b, dir);
            if (link.Body != null)
            {
                link.Body.Velocity = velocity;
                var force = Random.Range(tuning.breakForceMin, tuning.breakForceMax);
                for (var j = 0; j < count && scratchBodies.Count > 0; j++)
                {
                    // While the rope has fewer bodies than joints per link, the index wraps onto the spider.
                    var k = j % scratchBodies.Count;
                    link.ConnectTo(scratchBodies[scratchBodies.Count - 1 - k], force, restLengths[k]);
                }

                scratchBodies.Add(link.Body);
            }

            links.Add(link);
            if (b >= length)
            {
                break;
            }

            b = MathF.Min(b + tuning.distanceBetweenLinks, length);

            // Rounding can leave a sliver before the end: two links on one point give the rope
            // solver no direction, so that link becomes the end link.
            if (length - b < MIN_LINK_GAP)
            {
                b = length;
            }
        }

        scratchBodies.Clear();
        ResetInterpolation();
        onLaunch?.Invoke();
    }

    /// <summary>Detaches the rope from the spider; it fades out and is destroyed.</summary>
    public void ReleaseFromSource()
    {
        if (source != null)
        {
            var body = source.AttachedRigidbody;
            var count = Math.Min(tuning.connectedLinkCount, links.Count);
            for (var i = 0; i < count && !links[i].IsDestroyed; i++)
            {
                links[i].ReleaseFrom(body);
            }

            source = null;
        }

        RemoveTether();
        GameObject.Layer = RELEASED_LAYER;
        for (var i = 0; i < links.Count; i++)
        {
            if (!links[i].IsDestroyed)
            {
                links[i].GameObject.Layer = RELEASED_LAYER;
            }
        }

        line.opacity *= 0.5f;
    }

    /// <summary>Removes every joint of every link to <paramref name="body"/>.</summary>
    public void ReleaseFrom(Rigidbody? body)
    {
        for (var i = 0; i < links.Count; i++)
        {
            if (!links[i].IsDestroyed)
            {
                links[i].ReleaseFrom(body);
            }
        }

        SyncTether();
    }

    /// <summary>Whether some link is stuck to <paramref name="body"/>.</summary>
    public bool IsConnectedTo(Rigidbody? body)
    {
        for (var i = 0; i < links.Count; i++)
        {
            if (!links[i].IsDestroyed && links[i].IsConnectedTo(body))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes <paramref name="newLinks"/> as this rope's links, in order, as children of this rope.</summary>
    public void SetNewLinks(List<WebLink> newLinks)
    {
        line.showingLinkCount = newLinks.Count;
        for (var i = 0; i < links.Count; i++)
        {
            if (!links[i].IsDestroyed)
            {
                links[i].Transform.SetParent(null);
            }
        }

        links.Clear();
        for (var i = 0; i < newLinks.Count; i++)
        {
            var link = newLinks[i];
            link.onBrokenCallback = onLinkBroke;
            link.Rope = this;
            link.Transform.SetParent(Transform);
            links.Add(link);
        }

        ResetInterpolation();
        SyncTether();
    }

    internal Vector2 GetEndPosition(Vector2 start, Vector2 direction) => CastEnd(start, direction, out _);

    /// <summary>
    /// Where a rope launched now from <paramref name="from"/> along <paramref name="direction"/> would
    /// stick, by the very cast <see cref="Launch"/> makes; false when it would reach no surface.
    /// </summary>
    internal bool TryGetStickPoint(CircleCollider from, Vector2 direction, out Vector2 point)
    {
        var dir = Vector2.Normalize(direction);
        var body = from.AttachedRigidbody;
        var p = body != null ? body.Position : from.WorldCenter;
        point = CastEnd(p + dir * (LinkRadius() + from.Radius), dir, out var stuck);
        return stuck;
    }

    private Vector2 CastEnd(Vector2 start, Vector2 direction, out bool stuck)
    {
        // Pressed against rock, the rope starts inside it: the ray would pass out of the far side.
        if (World.Physics.OverlapPoint(start, ATTACH_MASK, includeTriggers: false) != null)
        {
            stuck = true;
            return start;
        }

        var hit = World.Physics.Raycast(start, direction, tuning.maxDistance, ATTACH_MASK);
        stuck = hit.Hit;
        return hit.Hit ? hit.Point : start + direction * tuning.maxDistance;
    }

    internal void OnBrokenJoint(WebLink brokenLink)
    {
        if (links.Count > 0 && ReferenceEquals(brokenLink, links[0]))
        {
            // The rope came off the spider.
            ReleaseFromSource();
            return;
        }

        var index = links.IndexOf(brokenLink);
        if (index < 0)
        {
            return;
        }

        var near = scratchNear;
        near.Clear();
        for (var i = 0; i < index && !links[i].IsDestroyed; i++)
        {
            near.Add(links[i]);
        }

        // The bodies the far part may still be jointed to: the few links before the break, then the spider.
        scratchBodies.Clear();
        for (var i = index - 1; i >= 0 && scratchBodies.Count < tuning.connectedLinkCount && !links[i].IsDestroyed; i--)
        {
            if (links[i].Body is { } body)
            {
                scratchBodies.Add(body);
            }
        }

        if (scratchBodies.Count < tuning.connectedLinkCount && source?.AttachedRigidbody is { } sourceBody)
        {
            scratchBodies.Add(sourceBody);
        }

        onBrokenLink?.Invoke(brokenLink);
        var far = scratchFar;
        far.Clear();
        for (var i = index; i < links.Count; i++)
        {
            var link = links[i];
            if (link.IsDestroyed)
            {
                continue;
            }

            if (far.Count < tuning.connectedLinkCount)
            {
                for (var k = 0; k < scratchBodies.Count; k++)
                {
                    link.ReleaseFrom(scratchBodies[k]);
                }
            }

            far.Add(link);
        }

        scratchBodies.Clear();
        SetNewLinks(near);
        near.Clear();
        if (controllerTemplate != null)
        {
            var rest = WebPool.Of(World).TakeRope(controllerTemplate, Transform.Parent);
            rest.Transform.Position = Transform.Position;
            rest.SetNewLinks(far);
            rest.line.opacity = line.opacity;
            rest.ReleaseFromSource();
        }

        far.Clear();
    }

    /// <summary>Called by a link that just stuck, so the stiffening joint follows the stuck link nearest the spider.</summary>
    internal void OnLinkStuck() => SyncTether();

    private WebLink CreateLink(Vector2 position, Vector2 dir)
    {
        var template = tuning.linkTemplate ?? throw new InvalidOperationException($"Web '{Name}' has no link template.");
        var link = WebPool.Of(World).TakeLink(template, Transform);
        link.Reset(this, onLinkBroke);
        var depth = Transform.Position.Z + template.Prototype(World).Transform.LocalPosition.Z;
        var degrees = MathF.Atan2(-dir.X, dir.Y) * (180f / MathF.PI);
        link.Transform.SetPositionAndRotation(new Vector3(position, depth), degrees);
        if (link.Body != null)
        {
            link.Body.AngularVelocity = 0f;
        }

        return link;
    }

    private float LinkRadius()
    {
        if (tuning.linkTemplate == null)
        {
            return 0f;
        }

        return tuning.linkTemplate.Prototype(World).GetComponent<CircleCollider>()?.Radius ?? 0f;
    }

    #endregion

    #region Frame

    protected override void Awake()
    {
        Transform.EnsureChildCapacity(Transform.ChildCount + RopeLine.LINKS_ROOM);
        line.Attach(GetComponent<LineRenderer>());
    }

    protected override void FixedUpdate() => line.RememberPoses(source?.AttachedRigidbody, links);

    protected override void LateUpdate()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        if (source == null)
        {
            if (line.Fade(tuning.fadeDelta, Time.DeltaTime))
            {
                PutAway();
                return;
            }
        }
        else
        {
            line.Hang();
        }

        line.Draw(source?.AttachedRigidbody, links, Transform.Position.Z, Time.StepAlpha, tuning.webVisibilityIncrement * Time.DeltaTime * 60f);
    }

    protected override void OnDestroy() => RemoveTether();

    private void ResetInterpolation() => line.RememberPoses(source?.AttachedRigidbody, links);

    #endregion
}
