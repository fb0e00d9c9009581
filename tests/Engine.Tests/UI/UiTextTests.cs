/*
 * Checks that UiText shows an integer as the right characters, and that its Version rises once per
 * visible change or switch of source without allocating while it counts.
 */
using System.Numerics;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

[Collection(QuietCollection.Name)]
public sealed class UiTextTests
{
    /// <summary>
    /// Zero gets no plus sign even when one is asked for. int.MinValue is included because its
    /// positive counterpart does not fit in an int, so negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(42, false, "42")]
    [InlineData(42, true, "+42")]
    [InlineData(-7, true, "-7")]
    [InlineData(0, true, "0")]
    [InlineData(int.MinValue, true, "-2147483648")]
    [InlineData(int.MaxValue, true, "+2147483647")]
    public void A_number_is_drawn_and_read_as_its_digits(int value, bool plusSign, string shown)
    {
        using var ui = new UiFixture();
        var text = ui.Rect("Counter", Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<UiText>();
        text.SetNumber(value, plusSign);

        Assert.Equal(shown, text.Chars.ToString());
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void Counting_up_changes_the_look_once_per_new_number_and_allocates_nothing()
    {
        using var ui = new UiFixture();
        var text = ui.Rect("Counter", Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<UiText>();
        text.SetNumber(1);
        var version = text.Version;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // i / 2 gives each number twice, 0, 0, 1, 1 up to 499, so 1000 calls bring 500
            // changes. The repeats must leave Version alone.
            text.SetNumber(i / 2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version + 500, text.Version);
        Assert.Equal("499", text.Chars.ToString());

        // A string again replaces the number, and the same number after it shows again.
        text.Text = "499";
        // Version rises although the characters are the same, because the source went from number
        // to string.
        Assert.Equal(version + 501, text.Version);
        text.SetNumber(499);
        Assert.Equal(version + 502, text.Version);
        text.Text = "done";
        Assert.Equal("done", text.Chars.ToString());
        Assert.Equal("done", text.Text);
    }
}
