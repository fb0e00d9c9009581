using Silkfall.Engine.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// The world's spare catcher shots. From the catcher's level on a shot flies about once a second; each would
/// otherwise build a body, a trigger and a trail and drop them a few seconds later. A spent shot waits here,
/// switched off, once its trail has faded. It sits on a scene object no run owns, so restarts keep it; a
/// scene load takes it, and the next shot makes another.
/// </summary>
public sealed class CatcherShotPool : Component
{
    public const string OBJECT_NAME = "Catcher shot pool";

    /// <summary>
    /// Shots built while the scene loads: one a second, flying up to five seconds and fading one more, so
    /// a handful are out at once even when every shot misses.
    /// </summary>
    public const int WARMED_SHOTS = 8;

    // Room per kind of shot before its shelf grows: more than are ever out at once.
    private const int SHELF_ROOM = 16;

    private readonly Dictionary<Template, TemplatePool<FireflyProjectileCatcher>> shelves = new(1);

    /// <summary>Shots built since the pool was made (the rest were reused).</summary>
    public int BuiltCount
    {
        get
        {
            var n = 0;
            foreach (var shelf in shelves.Values)
            {
                n += shelf.BuiltCount;
            }

            return n;
        }
    }

    /// <summary>The pool of <paramref name="world"/>, made on first use.</summary>
    public static CatcherShotPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SceneService<CatcherShotPool>(OBJECT_NAME);
    }

    /// <summary>
    /// A live shot of <paramref name="template"/> under <paramref name="parent"/>, reset to a new shot's
    /// state; it comes back by itself once it is spent and its trail has faded.
    /// </summary>
    public FireflyProjectileCatcher Take(Template<FireflyProjectileCatcher> template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return ShelfOf(template).Take(parent);
    }

    /// <summary>Builds spares of <paramref name="template"/> until <paramref name="count"/> exist, so play builds none.</summary>
    public void Warm(Template<FireflyProjectileCatcher> template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ShelfOf(template).Warm(count);
    }

    // Spent shots fade here beside the waiting ones: room for them all before play.
    protected override void Awake() => Transform.EnsureChildCapacity(SHELF_ROOM);

    private TemplatePool<FireflyProjectileCatcher> ShelfOf(Template<FireflyProjectileCatcher> template)
    {
        if (!shelves.TryGetValue(template, out var shelf))
        {
            // Each shot it builds is told which shelf to come back to.
            TemplatePool<FireflyProjectileCatcher>? made = null;
            made = new TemplatePool<FireflyProjectileCatcher>(
                template,
                Transform,
                root => FireflyProjectileCatcher.Mark(root, made!),
                new PoolSettings(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: false));
            shelf = made;
            shelves[template] = shelf;
        }

        return shelf;
    }
}
