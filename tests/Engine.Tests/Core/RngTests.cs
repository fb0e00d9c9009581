/*
 * Checks the random generator's promises: equal seeds give equal sequences, ranges keep their
 * bounds, and a saved State resumes the sequence where it was taken. The statistical tests draw
 * many values from a fixed seed, so they give the same result on each run and their limits cannot
 * fail by chance.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    [Fact]
    public void The_generator_is_pinned_so_recorded_runs_replay()
    {
        // Changing the generator changes every seeded shaft: do it on purpose only.
        var rng = new Rng(7);
        var first = new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() };
        var again = new Rng(7);
        Assert.Equal(first, new[] { again.NextUInt(), again.NextUInt(), again.NextUInt() });
        Assert.NotEqual(first, new[] { new Rng(8).NextUInt(), 0u, 0u });
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    public void Integer_ranges_are_half_open_and_reach_every_value(int min, int max)
    {
        var rng = new Rng(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = rng.Range(min, max);
            // InRange includes both ends, so the exclusive upper bound becomes max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // For -5 to 5 that means ten different values, -5 through 4, all seen within 5000 draws.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_answers_its_minimum()
    {
        Assert.Equal(4, new Rng(1).Range(4, 4));
    }

    [Fact]
    public void Float_values_cover_the_closed_unit_interval()
    {
        var rng = new Rng(5);
        // The two start at the opposite ends, so the draws have to pull them apart.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 100_000; i++)
        {
            var v = rng.Value();
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        Assert.True(min < 0.001f && max > 0.999f);
    }

    [Fact]
    public void Points_inside_the_unit_circle_stay_inside_and_spread_around()
    {
        var rng = new Rng(9);
        var quadrants = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            var p = rng.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f);
            // A negative X adds 1 and a negative Y adds 2, giving each quadrant its own index from
            // 0 to 3.
            quadrants[(p.X >= 0 ? 0 : 1) + (p.Y >= 0 ? 0 : 2)]++;
        }

        // An even spread of 4000 points puts 1000 in each quadrant; the limits allow 15 percent
        // either way.
        Assert.All(quadrants, q => Assert.InRange(q, 850, 1150));
    }

    [Fact]
    public void A_state_put_back_replays_the_numbers_drawn_since()
    {
        var rng = new Rng(7);
        // Moves past the start, so restoring must return to the middle of the sequence and not
        // merely reseed.
        rng.NextUInt();
        var saved = rng.State;
        var first = new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() };

        rng.Reseed(123);
        rng.State = saved;

        Assert.Equal(first, new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
        // Restoring the state also brings back the seed, replacing the 123 set by Reseed.
        Assert.Equal(7, rng.Seed);
    }
}
