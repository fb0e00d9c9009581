/*
 * Checks that the game's icons are whole-pixel enlargements of drawings on a sheet, and that the
 * executable exports those same pixels as PNG files. SourceFor picks the drawing for a size and
 * Render scales it to RGBA bytes, which the tests compare pixel by pixel or against the files read
 * back.
 */
using System.Buffers.Binary;
using Silkfall.Desktop.Drawing;
using Silkfall.Desktop.Tests.Hosting;
using Silkfall.Game.Content;

namespace Silkfall.Desktop.Tests.Drawing;

public sealed class GameIconTests
{
    /// <summary>
    /// Four bytes a pixel, row by row: in a 16-pixel icon, (1, 2) starts at byte 132. Reading
    /// big-endian puts alpha in the lowest byte, which is why the checks below mask with 0xFF.
    /// </summary>
    private static uint At(byte[] rgba, int size, int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan(((y * size) + x) * 4, 4));

    [Theory]
    [InlineData(16, 1)]
    [InlineData(32, 1)]
    [InlineData(48, 3)]
    [InlineData(64, 2)]
    [InlineData(128, 4)]
    [InlineData(256, 8)]
    public void Every_size_is_the_drawing_scaled_by_whole_pixels(int size, int scale)
    {
        var sheet = ContentLoader.LoadSheet(GameIcon.SheetPath);
        var rgba = GameIcon.Render(sheet, size);
        var drawing = GameIcon.SourceFor(sheet, size);

        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(size, drawing.Width * scale);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Each drawn pixel becomes one flat block: no smoothing, no offset.
                Assert.Equal(At(rgba, size, x - (x % scale), y - (y % scale)), At(rgba, size, x, y));
            }
        }

        // Rounded corners are see-through; the shaft behind the spider is not.
        Assert.Equal(0u, At(rgba, size, 0, 0) & 0xFF);
        // The middle column, in the second drawn row from the bottom: at size 48 and scale 3 this
        // is (24, 42), inside drawn row 14 of 16.
        Assert.Equal(0xFFu, At(rgba, size, size / 2, size - (2 * scale)) & 0xFF);
    }

    [Fact]
    public void The_small_sizes_use_the_small_drawing_and_the_rest_the_large_one()
    {
        var sheet = ContentLoader.LoadSheet(GameIcon.SheetPath);
        foreach (var size in GameIcon.Sizes)
        {
            // 48 is not a whole multiple of 32, so it takes the 16-pixel drawing three times over.
            Assert.Equal(size is 16 or 48 ? 16 : 32, GameIcon.SourceFor(sheet, size).Width);
        }
    }

    [Fact]
    public void The_executable_writes_the_icon_files_a_desktop_entry_names()
    {
        var directory = Directory.CreateTempSubdirectory("silkfall-icons-").FullName;
        try
        {
            var (exit, output) = Executable.Run(xvfb: false, "--export-icons", Path.Combine(directory, "icons"));

            Assert.True(exit == 0, output);
            Assert.DoesNotContain("INFO:", output, StringComparison.Ordinal);
            var sheet = ContentLoader.LoadSheet(GameIcon.SheetPath);
            foreach (var size in GameIcon.Sizes)
            {
                var png = Png.Read(Path.Combine(directory, "icons", $"silkfall-{size}.png"));
                Assert.Equal((size, size), (png.Width, png.Height));
                // Exact equality holds because PNG is lossless.
                Assert.Equal(GameIcon.Render(sheet, size), png.Rgba);
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
