using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Sky;

/// <summary>
/// One cloud piece: throws whatever of the spider lands on it back up, drops the spider's ropes stuck to
/// it, and wobbles where it was hit. The wobble and the pixel-grid shift are properties of its drawing.
/// </summary>
public sealed class CloudController : Component, IPoolReset
{
    public const string PIXEL_OFFSET = "_PixelOffset";
    public const string CONTACT_STRENGTH = "_ContactStrength";
    public const string CONTACT_POSITION = "_ContactPosition";
    public const string CONTACT_DIRECTION = "_ContactDirection";

    /// <summary>Where the piece is and how big, so the shader can place the contact inside the drawing.</summary>
    public const string BOUNDS = "_Bounds";

    /// <summary>The sprite's rectangle of its sheet, in texture coordinates.</summary>
    public const string RECT = "_Rect";

    private const int CHARACTER_LAYER = Layers.CHARACTER;

    // Quiet: a body resting on a cloud should not drown the ropes.
    private const float BOUNCE_VOLUME = 0.2f;

    public float bounceOffset = 0.5f;

    /// <summary>Vertical speed a landing body leaves with, units per second.</summary>
    public float bounceSpeed = 40f;

    /// <summary>Wobble strength lost per frame.</summary>
    public float bounceFalloff = 0.1f;

    public AudioClip? bounceAudio;

    private CameraPixelizer? pixelCamera;
    private Renderer? meshRenderer;
    private Rigidbody? rb;
    private int contactCount;
    private float bounceIntensity;
    private Vector4 contactPosition;
    private Vector4 contactDirection;
    private Action? playBounce;

    public float BounceIntensity => bounceIntensity;

    /// <summary>The height of the piece's outline, measured when it was built.</summary>
    public float OutlineHeight { get; private set; }

    public int ContactCount => contactCount;

    public Renderer? Drawing => meshRenderer;

    protected override void Awake()
    {
        meshRenderer = GetComponent<Renderer>();
        rb = GetComponent<Rigidbody>();
        playBounce = PlayBounce;
        var outline = GetComponent<PolygonCollider>();
        OutlineHeight = outline != null ? CloudPlatform.OutlineHeight(outline) : 0f;
        bounceAudio ??= World.Resources.Contains(GameSounds.CloudBounce) ? World.Resources.Load<AudioClip>(GameSounds.CloudBounce) : null;

        // Every property named now, while the level warms up: setting them in play then allocates nothing.
        if (meshRenderer != null)
        {
            var properties = meshRenderer.Properties;
            properties.SetFloat(CONTACT_STRENGTH, 0f);
            properties.SetVector(CONTACT_POSITION, Vector4.Zero);
            properties.SetVector(CONTACT_DIRECTION, Vector4.Zero);
            properties.SetFloat(PIXEL_OFFSET, 0f);
            properties.SetVector(BOUNDS, Vector4.Zero);
            properties.SetVector(RECT, Vector4.Zero);
        }
    }

    protected override void Start()
    {
        var camera = GameManager.GetInstance(World)?.mainCamera;
        pixelCamera = camera != null ? camera.GetComponent<CameraPixelizer>() : null;
    }

    public void OnReturnToPool()
    {
        contactCount = 0;
        bounceIntensity = 0f;
    }

    protected override void OnCollisionEnter(in Collision collision)
    {
        if (Bounce(collision))
        {
            if (contactCount == 0 && playBounce != null)
            {
                Dispatcher.RunOnMainThread(World, playBounce);
            }

            contactCount++;
        }
    }

    protected override void OnCollisionExit(in Collision collision)
    {
        if (collision.Other.Layer == CHARACTER_LAYER && contactCount > 0)
        {
            contactCount--;
        }
    }

    /// <summary>Reacts to a contact; false when it was not the character's.</summary>
    public bool Bounce(in Collision collision)
    {
        if (collision.Other.Layer != CHARACTER_LAYER)
        {
            return false;
        }

        contactPosition = new Vector4(collision.Point.X, collision.Point.Y, 0f, 0f);
        contactDirection = new Vector4(collision.Normal.X * Transform.LossyScale.X, collision.Normal.Y, 0f, 0f);

        // The normal points from the other body into the cloud: downward means it came from above.
        if (collision.Normal.Y < 0f)
        {
            var other = collision.OtherRigidbody;
            if (other != null)
            {
                other.Velocity = new Vector2(other.Velocity.X, bounceSpeed);
                bounceIntensity = MathF.Sqrt(other.Mass) * 0.25f;
            }

            if (GameManager.GetInstance(World)?.character is CharacterController spider)
            {
                spider.DetachWebsIfConnectedTo(rb);
            }
        }

        return true;
    }

    protected override void LateUpdate()
    {
        if (bounceIntensity > 0f)
        {
            bounceIntensity = MathF.Max(0f, bounceIntensity - bounceFalloff);
        }

        if (meshRenderer == null)
        {
            return;
        }

        var properties = meshRenderer.Properties;
        properties.SetFloat(CONTACT_STRENGTH, bounceIntensity);
        if (bounceIntensity > 0f)
        {
            properties.SetVector(CONTACT_POSITION, contactPosition);
            properties.SetVector(CONTACT_DIRECTION, contactDirection);
        }

        var position = Transform.Position;
        properties.SetFloat(PIXEL_OFFSET, -(pixelCamera?.GetPixelOffset(position) ?? 0f));
        if (meshRenderer is SpriteRenderer { Sprite: { } sprite })
        {
            var size = sprite.WorldSize;
            properties.SetVector(BOUNDS, new Vector4(position.X, position.Y, size.X * MathF.Sign(Transform.LossyScale.X), size.Y));
            properties.SetVector(RECT, SheetRect(sprite));
        }
    }

    public static Vector4 SheetRect(Sprite sprite)
    {
        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        return new Vector4(sprite.X / w, sprite.Y / h, sprite.Width / w, sprite.Height / h);
    }

    private void PlayBounce() => SoundManager.PlayAudio(World, bounceAudio, BOUNCE_VOLUME);
}
