using System.Runtime.InteropServices;
using Raylib_cs;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// The game's icon, from its own pixel art: on the window, and as the PNGs a desktop entry points at.
/// Every size is a whole multiple of a drawn one, so the pixels stay square at any size.
/// </summary>
internal static class GameIcon
{
    public const string SheetPath = "Art/UI/icon.txt";

    /// <summary>The sizes desktops ask for (freedesktop's hicolor theme, Windows' and macOS' lists share them).</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The drawing that <paramref name="size"/> scales up: the small one for 16 and 48, the large one otherwise.</summary>
    public static Sprite SourceFor(PixelSheet sheet, int size) =>
        size % 32 == 0 ? sheet["ICON_32"] : sheet["ICON_16"];

    /// <summary>The icon at <paramref name="size"/> pixels square, as RGBA rows from the top.</summary>
    public static byte[] Render(PixelSheet sheet, int size)
    {
        var sprite = SourceFor(sheet, size);
        if (size % sprite.Width != 0 || sprite.Width != sprite.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"not a whole multiple of the {sprite.Width}x{sprite.Height} drawing");
        }

        var scale = size / sprite.Width;
        var source = sprite.Texture;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var from = (((sprite.Y + (y / scale)) * source.Width) + sprite.X + (x / scale)) * 4;
                source.Pixels.AsSpan(from, 4).CopyTo(rgba.AsSpan(((y * size) + x) * 4));
            }
        }

        return rgba;
    }

    /// <summary>Sets the icon on the open window; a platform that keeps icons elsewhere (macOS) ignores it.</summary>
    public static void ApplyToWindow()
    {
        try
        {
            var sheet = ContentLoader.LoadSheet(SheetPath);
            var pixels = new byte[Sizes.Length][];
            for (var i = 0; i < Sizes.Length; i++)
            {
                pixels[i] = Render(sheet, Sizes[i]);
            }

            SetWindowIcons(pixels);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or FormatException or ArgumentException or FileNotFoundException)
        {
            // A window without its icon still plays.
            Log.Warning($"The window icon could not be set: {ex.Message}");
        }
    }

    /// <summary>Writes silkfall-SIZE.png for every size into <paramref name="directory"/>; false (and a line) on failure.</summary>
    public static bool Export(string directory)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Directory.CreateDirectory(directory);
            var sheet = ContentLoader.LoadSheet(SheetPath);
            foreach (var size in Sizes)
            {
                var path = Path.GetFullPath(Path.Combine(directory, $"silkfall-{size}.png"));
                if (!ExportPng(Render(sheet, size), size, path))
                {
                    Console.Error.WriteLine($"silkfall: the icon could not be written to {path}");
                    return false;
                }

                Console.WriteLine(path);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"silkfall: the icons could not be written to {directory}: {ex.Message}");
            return false;
        }
    }

    private static unsafe bool ExportPng(byte[] rgba, int size, string path)
    {
        fixed (byte* data = rgba)
        {
            return Raylib.ExportImage(ImageOf(data, size), path);
        }
    }

    private static unsafe void SetWindowIcons(byte[][] pixels)
    {
        // Pinned for the call only: the window system copies the pixels it keeps.
        var handles = new GCHandle[pixels.Length];
        var images = new Image[pixels.Length];
        try
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = ImageOf((byte*)handles[i].AddrOfPinnedObject(), Sizes[i]);
            }

            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    private static unsafe Image ImageOf(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
