using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// Puts a finished frame on the window: the world at the camera's low resolution, scaled up with hard
/// edges into the letterboxed game view, then the UI canvas at window resolution on top.
/// </summary>
internal sealed class FramePresenter : IFramePresenter, IDisposable
{
    /// <summary>The bars around the game view.</summary>
    private static readonly Color Letterbox = new(0, 0, 0, 255);

    private readonly TextureCache textures = new();
    private readonly ShaderCache shaders = new();
    private readonly WorldPainter painter;
    private readonly UiLayer ui;
    private RenderTexture2D target;

    public FramePresenter()
    {
        painter = new WorldPainter(textures, shaders);
        ui = new UiLayer(textures, shaders);
    }

    /// <summary>Where the game view sits in the window this frame; the host sets it before each frame.</summary>
    public GameView View { get; set; }

    /// <summary>Drawn over the game and its interface: the house ad, when one is up.</summary>
    public HouseAdPainter? AdOverlay { get; set; }

    /// <summary>When set, the next frame is also written to this PNG path.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Drawn last, over the interface: the replay viewer's bar.</summary>
    public Action<GameView>? Overlay { get; set; }

    /// <summary>True once <see cref="CapturePath"/> was written; false if writing it failed.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>When set, the drawing's parts are timed into it.</summary>
    public Hosting.FrameStats? Stats { get; set; }

    public void Present(World world)
    {
        var camera = world.MainCamera;
        var hasWorld = camera != null && camera.IsActiveAndEnabled;
        var started = Stopwatch.GetTimestamp();
        if (hasWorld)
        {
            var height = camera!.PixelHeight > 0 ? camera.PixelHeight : View.Height;
            var width = camera.PixelHeight > 0 ? Math.Max(1, camera.PixelWidth) : View.Width;
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
            painter.Draw(world, camera, width, height);
            Raylib.EndTextureMode();
        }

        // Asking the window where it is makes the X server answer now: a window destroyed under us shows
        // here, and drawing onto a window that is gone can take the GL driver down with it.
        _ = Raylib.GetWindowPosition();
        if (Hosting.XWindowErrors.WindowGone)
        {
            return;
        }

        Raylib.BeginDrawing();
        if (hasWorld)
        {
            DrawWorldPicture();
        }
        else
        {
            Raylib.ClearBackground(Letterbox);
        }

        // The scissor below sends the batch anyway; sending it here makes the wait for the world's picture
        // (the GPU finishing the render target before it can be sampled) count as world drawing, not UI.
        Rlgl.DrawRenderBatchActive();

        Stats?.Add(Hosting.FramePhase.WorldDrawing, started);
        started = Stopwatch.GetTimestamp();

        // No window manager has to honour the minimum size: in a window smaller than the layout, text
        // would run out over the bars. The interface stays inside the view.
        Raylib.BeginScissorMode(View.X, View.Y, View.Width, View.Height);
        ui.Draw(world, View);
        AdOverlay?.Draw(View, textures);
        Overlay?.Invoke(View);
        Raylib.EndScissorMode();
        Stats?.Add(Hosting.FramePhase.UiDrawing, started);
        if (CapturePath != null)
        {
            Capture(CapturePath);
            CapturePath = null;
        }

        started = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        Stats?.Add(Hosting.FramePhase.Presenting, started);
        Stats?.Presented();
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }

        shaders.Dispose();
        textures.Dispose();
    }

    /// <summary>
    /// The world's picture scaled up into the view, then the bars around it: together they cover the
    /// window, so it is not cleared first.
    /// </summary>
    /// <remarks>
    /// Under a software rasteriser, sampling a texture just rendered to flushes whatever is already
    /// queued for the window, so a clear before it costs a whole extra pass over the window each frame.
    /// The picture is written as blending it onto the old black clear gave (colour times alpha, nothing
    /// of what was under it), so nothing on screen changes.
    /// </remarks>
    private void DrawWorldPicture()
    {
        // Render targets are stored bottom-up: a negative source height turns the image upright.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(View.X, View.Y, View.Width, View.Height);
        Rlgl.SetBlendFactors(Rlgl.SRC_ALPHA, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();

        Span<GameView> bars = stackalloc GameView[4];
        var count = View.Bars(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), bars);
        for (var i = 0; i < count; i++)
        {
            Raylib.DrawRectangle(bars[i].X, bars[i].Y, bars[i].Width, bars[i].Height, Letterbox);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Log.Info($"World renders at {width}x{height} pixels");
    }

    /// <summary>Reads back the frame just drawn, before it is swapped away, and writes it ourselves:
    /// raylib's own screenshot drops the directory of the path it is given.</summary>
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            CaptureSucceeded = Raylib.ExportImage(image, full);
            if (CaptureSucceeded == true)
            {
                Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height})");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {full}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            CaptureSucceeded = false;
            Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
