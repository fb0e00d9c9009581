using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.UI;

/// <summary>How a root canvas is placed.</summary>
public enum UiRenderMode
{
    /// <summary>Over everything, in game-view pixels; UI transforms are pixel positions.</summary>
    ScreenOverlay,

    /// <summary>
    /// Over everything, but laid into the camera's world: UI transforms are world positions, so a UI
    /// object can be moved onto an object in the scene. The canvas follows the camera.
    /// </summary>
    ScreenCamera,
}

/// <summary>
/// The root of a UI tree. A root canvas (no canvas above it) lays its tree out at
/// <see cref="ReferenceResolution"/> scaled to the game view; canvases draw by <see cref="SortOrder"/>,
/// and within one, in hierarchy order (later siblings on top). A canvas under another one draws as
/// part of it; disabling it hides its subtree and takes it out of hit tests (a menu's draw switch).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float matchWidthOrHeight = 0.5f;
    private int sortOrder;

    // What the scale factor was last worked out from: it is refitted every layout pass.
    private int fittedWidth;
    private int fittedHeight;
    private Vector2 fittedResolution;
    private float fittedMatch = float.NaN;

    /// <summary>The layout size the UI is authored at; the canvas scales it to the game view.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution must be positive.");
            }

            referenceResolution = value;
        }
    }

    /// <summary>0 scales by width, 1 by height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of this value.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                GameObject?.World.Ui.OnStateChanged();
            }
        }
    }

    public UiRenderMode RenderMode { get; set; } = UiRenderMode.ScreenOverlay;

    /// <summary>The camera of a <see cref="UiRenderMode.ScreenCamera"/> canvas; the world's main camera when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Game-view pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// From world space to game-view pixels for this canvas's tree: identity for an overlay (its
    /// transforms are pixels already), the camera's projection for a camera canvas.
    /// </summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var camera = EffectiveCamera;
            if (camera == null)
            {
                return Matrix3x2.Identity;
            }

            var center = camera.Transform.Position2D;
            var screen = World.Screen;
            var pixelsPerUnit = screen.Height / (camera.OrthographicSize * 2f);
            return Matrix3x2.CreateTranslation(-center)
                * Matrix3x2.CreateScale(pixelsPerUnit)
                * Matrix3x2.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f);
        }
    }

    private Camera? EffectiveCamera =>
        RenderMode == UiRenderMode.ScreenCamera ? Camera ?? World.MainCamera : null;

    protected internal override void Awake()
    {
        if (GetComponent<UiRect>() == null)
        {
            GameObject.AddComponent<UiRect>();
        }
    }

    protected internal override void OnEnable()
    {
        World.Ui.Register(this);
        Fit();
    }

    protected internal override void OnDisable() => World.Ui.Unregister(this);

    /// <summary>Sizes and places a root canvas over the game view; nested canvases are laid out by their parents.</summary>
    internal void Fit()
    {
        if (IsRootCanvas)
        {
            FitRoot();
        }
    }

    /// <summary><see cref="Fit"/> for a canvas known to be a root.</summary>
    internal void FitRoot()
    {
        var screen = World.Screen;
        if (screen.Width != fittedWidth || screen.Height != fittedHeight || referenceResolution != fittedResolution
            || matchWidthOrHeight != fittedMatch)
        {
            fittedWidth = screen.Width;
            fittedHeight = screen.Height;
            fittedResolution = referenceResolution;
            fittedMatch = matchWidthOrHeight;
            var logWidth = MathF.Log2(screen.Width / referenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / referenceResolution.Y);
            ScaleFactor = MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
        }

        var rect = GetComponent<UiRect>();
        if (rect != null)
        {
            rect.SizeDelta = new Vector2(screen.Width / ScaleFactor, screen.Height / ScaleFactor);
        }

        Vector2 position;
        float scale;
        var camera = EffectiveCamera;
        if (camera == null)
        {
            position = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
            scale = ScaleFactor;
        }
        else
        {
            position = camera.Transform.Position2D;
            scale = ScaleFactor * camera.OrthographicSize * 2f / screen.Height;
        }

        Place(position, scale);
    }

    /// <summary>Writes the pose only when it changed, so a still canvas does not dirty its whole tree every frame.</summary>
    private void Place(Vector2 position, float scale)
    {
        var transform = Transform;
        var current = transform.Position;
        if (current.X != position.X || current.Y != position.Y)
        {
            transform.Position = new Vector3(position, current.Z);
        }

        if (transform.Rotation != 0f)
        {
            transform.Rotation = 0f;
        }

        var parentScale = transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / parentScale.X, scale / parentScale.Y, transform.LocalScale.Z);
        if (transform.LocalScale != local)
        {
            transform.LocalScale = local;
        }
    }
}
