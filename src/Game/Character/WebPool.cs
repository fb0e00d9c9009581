using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// The scene's spare ropes and links. Every shot would otherwise build a rope of a dozen bodies with three
/// joints each, and drop it a second later; here a faded rope and its links wait switched off, joints and
/// all, for the next shot. One pool per scene, made on first use; it dies with the scene.
/// </summary>
public sealed class WebPool : Component
{
    // Room per shelf before it grows: more ropes, and links of them, than a swing has out at once.
    private const int SHELF_ROOM = 32;

    // A released rope and its links move to a layer that meets nothing; reused, they go back on the template's.
    private static readonly PoolSettings Shelving = new(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: true);

    private readonly List<TemplatePool<WebController>> ropes = new(2);
    private readonly List<TemplatePool<WebLink>> links = new(2);

    /// <summary>The pool of <paramref name="world"/>'s current scene.</summary>
    public static WebPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SceneService<WebPool>("Web pool");
    }

    /// <summary>Ropes waiting, for tests and tools.</summary>
    public int SpareRopeCount => Count(ropes);

    /// <summary>Links waiting, for tests and tools.</summary>
    public int SpareLinkCount => Count(links);

    /// <summary>A rope of <paramref name="template"/>, switched on under <paramref name="parent"/>, its tuning as the template has it.</summary>
    public WebController TakeRope(Template<WebController> template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var rope = ShelfOf(ropes, template).Take(parent);
        rope.ResetFrom(template.Prototype(World), template);
        return rope;
    }

    /// <summary>A link of <paramref name="template"/> under <paramref name="parent"/>, switched on at the pose it is given first.</summary>
    public WebLink TakeLink(Template<WebLink> template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return ShelfOf(links, template).Take(parent);
    }

    /// <summary>
    /// Builds spare ropes of <paramref name="rope"/>, and spare links with the joints a shot gives them, until
    /// <paramref name="ropeCount"/> and <paramref name="linkCount"/> exist: done as the scene loads, so a swing
    /// longer than any before never builds a rope in the middle of a run.
    /// </summary>
    public void Warm(Template<WebController> rope, int ropeCount, int linkCount)
    {
        ArgumentNullException.ThrowIfNull(rope);
        var prototype = rope.Prototype(World);
        ShelfOf(ropes, rope).Warm(ropeCount);
        if (prototype.tuning.linkTemplate is { } linkTemplate)
        {
            var joints = prototype.tuning.connectedLinkCount;
            ShelfOf(links, linkTemplate).Warm(linkCount, prepare: link => link.PrepareSpareJoints(joints));
        }
    }

    internal void Return(WebController rope, Template<WebController> template) => ShelfOf(ropes, template).GiveBack(rope);

    internal void Return(WebLink link, Template<WebLink> template) => ShelfOf(links, template).GiveBack(link);

    private TemplatePool<T> ShelfOf<T>(List<TemplatePool<T>> shelves, Template<T> template) where T : Component
    {
        for (var i = 0; i < shelves.Count; i++)
        {
            if (ReferenceEquals(shelves[i].Template, template))
            {
                return shelves[i];
            }
        }

        var shelf = new TemplatePool<T>(template, Transform, Shelving);
        shelves.Add(shelf);
        return shelf;
    }

    private static int Count<T>(List<TemplatePool<T>> shelves) where T : Component
    {
        var count = 0;
        for (var i = 0; i < shelves.Count; i++)
        {
            count += shelves[i].WaitingCount;
        }

        return count;
    }
}
