using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

/// <summary>
/// Makes the camera render at a low, fixed number of pixels per world unit (the host scales the image up
/// with hard edges), and tells how far to shift a height so it lands on a render pixel row.
/// </summary>
public sealed class CameraPixelizer : Component
{
    /// <summary>Render pixels per world unit. 8 gives 320 rows for a 40-unit view: exactly 3 screen pixels per
    /// render pixel on the 960-pixel-high default window, and a 2-unit spider 16 pixels wide.</summary>
    public int pixelsPerUnit = 8;

    private int pixelHeight;
    private Camera? camera;

    public int PixelHeight => pixelHeight;

    /// <summary>World units to subtract from <paramref name="position"/>'s height to put it exactly on a render row.</summary>
    public float GetPixelOffset(Vector3 position)
    {
        if (camera == null || pixelHeight <= 0)
        {
            return 0f;
        }

        var screenHeight = camera.Screen.Height;
        var r = pixelHeight / (float)screenHeight;
        var s = camera.WorldToScreenPoint(new Vector2(position.X, position.Y));
        var a = r * s.Y;
        var snapped = MathF.Round(a, MidpointRounding.ToEven);
        var onRow = camera.ScreenToWorldPoint(new Vector2(s.X, s.Y - (a - snapped) / r));
        return position.Y - onRow.Y;
    }

    protected override void Awake() => camera = GetComponent<Camera>();

    protected override void Start()
    {
        if (camera == null)
        {
            return;
        }

        pixelHeight = pixelsPerUnit * (int)camera.OrthographicSize * 2;

        // The host renders into a texture of this many rows and shows it scaled up, nearest-neighbour.
        camera.PixelHeight = pixelHeight;
    }
}
