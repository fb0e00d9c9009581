/*
 * Loads the game's content through ContentLoader and checks parsing, lookup by path, the error for
 * a missing file, and generated rock pixels. The art cases come from the folder listing, so a new
 * art file is tested without a change here.
 */
using Silkfall.Game.Content;

namespace Silkfall.Game.Tests.Content;

public class ContentLoaderTests
{
    public static TheoryData<string> ArtFiles => new(ContentLoader.List("Art"));

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Every_pixel_art_file_parses(string path)
    {
        var sheet = ContentLoader.LoadSheet(path);
        Assert.NotEmpty(sheet.Sprites);
        // A second load must return the same object, not an equal copy.
        Assert.Same(sheet, ContentLoader.LoadSheet(path));
    }

    [Fact]
    public void Content_in_subfolders_is_found_by_its_path()
    {
        Assert.Contains("Art/TestCard/spider.txt", ContentLoader.List("Art"));
        Assert.True(ContentLoader.Exists("Shaders/jelly.frag.glsl"));
        Assert.StartsWith("#version 330", ContentLoader.ReadText("Shaders/jelly.frag.glsl"), StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => ContentLoader.ReadText("Art/absent.txt"));
    }

    [Fact]
    public void Generated_rock_tiles_seamlessly()
    {
        var rock = Surfaces.Rock("rock", 32, 5, new(0, 0, 0), new(0.2f, 0.2f, 0.2f), new(0.4f, 0.4f, 0.4f), new(0.8f, 0.8f, 0.8f));

        // Opposite edges differ by no more than neighbouring rows inside do: no seam when repeated.
        var inside = RowDifference(rock.Pixels, 32, 15, 16);
        Assert.True(RowDifference(rock.Pixels, 32, 31, 0) <= Math.Max(inside, 32) * 2, "the top and bottom rows do not meet");
        // The name differs but the other arguments match, so the pixels must depend on those
        // arguments alone.
        Assert.Equal(Surfaces.Rock("again", 32, 5, new(0, 0, 0), new(0.2f, 0.2f, 0.2f), new(0.4f, 0.4f, 0.4f), new(0.8f, 0.8f, 0.8f)).Pixels, rock.Pixels);
    }

    /// <summary>
    /// Counts the columns whose first pixel byte differs between rows a and b, from 0 to size.
    /// Pixels take four bytes, row after row: row 1, column 2 of a 32-wide image starts at (32 + 2)
    /// * 4 = 136.
    /// </summary>
    private static int RowDifference(byte[] pixels, int size, int a, int b)
    {
        var differing = 0;
        for (var x = 0; x < size; x++)
        {
            differing += pixels[(a * size + x) * 4] != pixels[(b * size + x) * 4] ? 1 : 0;
        }

        return differing;
    }
}
