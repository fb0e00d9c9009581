/*
 * Checks the arithmetic on sets of open horizontal ranges: adding, cutting out, testing, merging,
 * and fitting a body of some width into them. Group and Nav build their subject through Fill,
 * which parses the compact text form and calls AddRange. Describe turns the result back into the
 * same form, so a case reads as text before and text after. NavPositionRangeGroup is filled
 * through the same helper, as it is a PositionRangeGroup with a height.
 */
using System.Numerics;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Tests.Level.Navigation;

public sealed class PositionRangeGroupTests
{
    // Ranges are written "min:max" separated by spaces, in the group's order.
    [Theory]
    [InlineData("0:10", 5f, 15f, "5:15")]
    [InlineData("0:10", 12f, 15f, "0:10 12:15")]
    [InlineData("0:10", 10f, 15f, "0:10 10:15")]
    [InlineData("2:4 6:8", 0f, 10f, "0:10")]
    [InlineData("0:10", 3f, 3f, "0:10")]
    public void Adding_a_range_swallows_the_ranges_it_overlaps(string start, float min, float max, string expected)
    {
        var group = Group(start);

        // Touching is not overlapping here: 10:15 stays a separate range beside 0:10. A range that
        // bridges several replaces them, so 0:10 over 2:4 and 6:8 leaves one.
        group.AddRange(min, max);

        Assert.Equal(expected, Describe(group));
    }

    [Theory]
    [InlineData("0:10", 2f, 4f, "0:2 4:10")]
    [InlineData("0:10", -5f, 3f, "3:10")]
    [InlineData("0:10", 0f, 10f, "")]
    [InlineData("0:10", 8f, 20f, "0:8")]
    [InlineData("0:4 6:10", 3f, 7f, "0:3 7:10")]
    [InlineData("0:10", 5f, 5f, "0:10")]
    public void Removing_a_range_cuts_it_out_of_every_range(string start, float min, float max, string expected)
    {
        var group = Group(start);

        // A cut in the middle splits a range in two, but a cut of zero width at 5 must leave 0:10
        // whole and not split it into 0:5 and 5:10.
        group.RemoveRange(min, max);

        Assert.Equal(expected, Describe(group));
    }

    [Theory]
    [InlineData("5:10", 0f, 20f, false)]
    [InlineData("5:10", 8f, 20f, true)]
    [InlineData("5:10", 10f, 20f, true)]
    [InlineData("5:10", 11f, 20f, false)]
    [InlineData("", 0f, 1f, false)]
    public void Overlap_means_an_end_lies_inside_a_range(string start, float min, float max, bool expected)
    {
        // Ends count as inside, so 10 touches 5:10. Only the two ends are tested: 0 to 20 encloses
        // 5:10 and still gives false.
        Assert.Equal(expected, Group(start).HasOverlap(min, max));
    }

    [Theory]
    [InlineData("2:3 -10:-4", 0f, 1f, -5f)]
    [InlineData("0:10", 5f, 1f, 5f)]
    [InlineData("0:10", -3f, 1f, 1f)]
    [InlineData("0:10", 12f, 1f, 9f)]
    [InlineData("0:4 6:10", 5f, 1f, 3f)]
    [InlineData("0:1", 7f, 1f, 7f)]
    public void The_closest_point_is_where_a_body_of_that_half_width_fits(string start, float x, float radius, float expected)
    {
        // Ranges shrink by the radius at both ends before x is moved into them. With x 5 and
        // radius 1, 0:4 and 6:10 become 1:3 and 7:9; both are 2 away and the first wins with 3.
        // When nothing is wide enough, as 0:1 for radius 1, x comes back unchanged.
        Assert.Equal(expected, Group(start).GetClosestPoint(x, radius));
    }

    [Fact]
    public void Merging_holes_keeps_only_what_both_groups_leave_open()
    {
        var group = Nav(0f, "0:10");
        var other = Nav(0f, "6:8 2:4");

        group.MergeHoles(other);

        Assert.Equal("2:4 6:8", Describe(group));
    }

    [Fact]
    public void A_pass_through_point_lies_on_the_line_at_the_groups_height_moved_into_an_opening()
    {
        var ledge = Nav(5f, "4:8");

        // The line crosses height 5 at x 6, already between 4.5 and 7.5, so it stays. The vertical
        // line below crosses at 0 and is moved to 4.5.
        Assert.True(ledge.TryGetPassthroughPosition(new Vector2(0f, 0f), new Vector2(12f, 10f), 0.5f, out var point));
        Assert.Equal(new Vector2(6f, 5f), point);
        Assert.True(ledge.TryGetPassthroughPosition(new Vector2(0f, 0f), new Vector2(0f, 10f), 0.5f, out point));
        Assert.Equal(new Vector2(4.5f, 5f), point);
        Assert.False(Nav(5f, "").TryGetPassthroughPosition(Vector2.Zero, new Vector2(0f, 1f), 0.5f, out _));
    }

    private static PositionRangeGroup Group(string ranges)
    {
        var group = new PositionRangeGroup();
        Fill(group, ranges);
        return group;
    }

    private static NavPositionRangeGroup Nav(float y, string ranges)
    {
        var group = new NavPositionRangeGroup(y);
        Fill(group, ranges);
        return group;
    }

    private static void Fill(PositionRangeGroup group, string ranges)
    {
        foreach (var part in ranges.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split(':');
            group.AddRange(float.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Ranges are printed in stored order without sorting, so the expected texts pin the order too.
    /// </summary>
    private static string Describe(PositionRangeGroup group) =>
        string.Join(" ", group.Ranges.Select(r => $"{r.min}:{r.max}"));
}
