using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics.Display;

/// <summary>One spark image of the menu pictures, showing one of a few sprites.</summary>
public sealed class FireWebImagePicker : Component
{
    public Sprite[] sprites = [];

    private UiImage? image;

    public UiImage? Image => image;

    public void Pick(Rng random)
    {
        if (image != null && sprites.Length > 0)
        {
            image.Sprite = sprites[random.Range(0, sprites.Length)];
        }
    }

    public void SetAlpha(float alpha)
    {
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    protected override void Awake() => image = GetComponent<UiImage>();
}

/// <summary>
/// The sparks of every fiery picture on a menu, from one pool of spark images: a fixed number a second
/// however many pictures ask, dealt out to them in turn. Runs on real time, so the store sparks while the
/// game is paused, and stops while its menu is not drawn.
/// </summary>
public sealed class DisplayFireCollector : GarbageCollector<FireWebImagePicker>
{
    private const int SPARK_ROOM = 64;

    /// <summary>Sparks a second per registered picture, and at most in any one frame.</summary>
    public int particlesPerSecond = 10;

    /// <summary>Spark speeds, canvas units a second.</summary>
    public float speedStart = 5f;
    public float speedEnd = 5f;

    public float maxAlphaStart = 0.5f;
    public float maxAlphaEnd = 0.9f;

    public float lifetimeStart = 0.5f;
    public float lifetimeEnd = 1f;

    /// <summary>Largest tilt of a spark from straight up, degrees.</summary>
    public float raisingAngle = 10f;

    private readonly List<FireWebDisplayModifier> modifierLocations = new(8);
    private readonly List<Spark> activeParticles = new(SPARK_ROOM);
    private Canvas? canvas;
    private float spawnCount;
    private int spawnIndex;

    public int ActiveCount => activeParticles.Count;

    public int RegisteredCount => modifierLocations.Count;

    public void Register(FireWebDisplayModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        modifierLocations.Add(modifier);
    }

    /// <summary>The registered picture at which the <paramref name="n"/>-th spark from now will rise, for tests.</summary>
    internal FireWebDisplayModifier? NextLocation => modifierLocations.Count == 0 ? null : modifierLocations[spawnIndex % modifierLocations.Count];

    protected override void Start()
    {
        // The menu's own draw switch: while the menu is hidden nothing moves or spawns.
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } found)
            {
                canvas = found;
                break;
            }
        }
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    internal void Step(float dt)
    {
        if (canvas != null && !canvas.Enabled)
        {
            return;
        }

        for (var i = activeParticles.Count - 1; i >= 0; i--)
        {
            var spark = activeParticles[i];
            spark.timeLeft -= dt;
            if (spark.timeLeft > 0f)
            {
                activeParticles[i] = spark;
                Place(spark);
            }
            else
            {
                DestroyObject(spark.image);
                activeParticles.RemoveAt(i);
            }
        }

        for (var i = modifierLocations.Count - 1; i >= 0; i--)
        {
            if (modifierLocations[i].IsDestroyed)
            {
                modifierLocations.RemoveAt(i);
            }
        }

        spawnCount += MathF.Min(dt * modifierLocations.Count * particlesPerSecond, particlesPerSecond);
        var c = (int)MathF.Floor(spawnCount);
        if (c <= 0)
        {
            return;
        }

        for (var i = 0; i < c; i++)
        {
            Spawn(modifierLocations[spawnIndex % modifierLocations.Count]);
            spawnIndex++;
        }

        spawnCount -= c;
    }

    private void Spawn(FireWebDisplayModifier at)
    {
        var rng = CosmeticRandom.Of(World);
        var image = NewObject();
        image.Pick(rng);
        image.Transform.Rotation = at.Transform.Rotation;
        image.Transform.LocalScale = new Vector3(rng.Value() < 0.5f ? -1f : 1f, rng.Value() < 0.5f ? -1f : 1f, 1f);
        var lifetime = rng.Range(lifetimeStart, lifetimeEnd);
        var maxAlpha = rng.Range(maxAlphaStart, maxAlphaEnd);
        var angle = rng.Range(-raisingAngle, raisingAngle) * (MathF.PI / 180f);
        var speed = rng.Range(speedStart, speedEnd);

        // A point somewhere along the picture, where the strand is.
        var width = at.GetComponentInParent<UiRect>()?.Size.X ?? 0f;
        var along = (rng.Value() - 0.5f) * width;
        var origin = Transform.InverseTransformPoint(at.Transform.TransformPoint(new Vector2(along, 0f)));
        var spark = new Spark(image, origin, new Vector2(speed * MathF.Sin(angle), speed * MathF.Cos(angle)), lifetime, maxAlpha);
        Place(spark);
        activeParticles.Add(spark);
    }

    private static void Place(in Spark spark)
    {
        var p = spark.origin + spark.velocity * (spark.lifetime - spark.timeLeft);
        spark.image.Transform.LocalPosition = new Vector3(p, 0f);
        spark.image.SetAlpha(spark.timeLeft * spark.maxAlpha / spark.lifetime);
    }

    private struct Spark(FireWebImagePicker image, Vector2 origin, Vector2 velocity, float lifetime, float maxAlpha)
    {
        public readonly FireWebImagePicker image = image;
        public readonly Vector2 origin = origin;
        public readonly Vector2 velocity = velocity;
        public readonly float lifetime = lifetime;
        public readonly float maxAlpha = maxAlpha;
        public float timeLeft = lifetime;
    }
}

/// <summary>Hands the menu's spark pool to the pictures below it.</summary>
public sealed class DisplayFireCollectorProvider : ComponentProviderT<DisplayFireCollector>
{
    public DisplayFireCollector? Collector => component;
}
