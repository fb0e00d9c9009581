namespace Silkfall.Game.Level.Navigation;

/// <summary>
/// A set of closed intervals on one axis: openings, wall contacts, hanging spots. Range records are
/// shared by reference and edited in place.
/// </summary>
public class PositionRangeGroup
{
    /// <summary>One closed interval [min, max].</summary>
    public sealed class PositionRange(float min, float max)
    {
        public float min = min;
        public float max = max;

        public override string ToString() => $"[{min}, {max}]";
    }

    // The largest float, as the unbounded end of a cut.
    protected const float UNBOUNDED = 3.4028235e38f;

    protected readonly List<PositionRange> ranges = new(4);

    // Records dropped by edits, reused by later adds so groups that are rebuilt every step allocate nothing.
    // A group starts with a few, made with it (level pieces are built while the level warms up), so its
    // first fillings in play take records from here too.
    private const int SPARE_RECORDS = 4;
    private readonly Stack<PositionRange> spare = NewSpares();

    private float min = float.PositiveInfinity;
    private float max = float.NegativeInfinity;

    /// <summary>Set once records are shared with another group: they may no longer be recycled.</summary>
    protected bool sharesRecords;

    public float Min => min;

    public float Max => max;

    public IReadOnlyList<PositionRange> Ranges => ranges;

    public int Count => ranges.Count;

    /// <summary>Appends [min, max], first dropping every range it overlaps (ranges that only touch it stay).</summary>
    public void AddRange(float min, float max)
    {
        if (!(min < max))
        {
            return;
        }

        var write = 0;
        for (var i = 0; i < ranges.Count; i++)
        {
            var r = ranges[i];
            if (r.min < min && min < r.max)
            {
                r.min = min;
            }

            if (r.min < max && max < r.max)
            {
                r.max = max;
            }

            if (r.min < r.max && (r.min < min || r.max > max))
            {
                ranges[write++] = r;
            }
            else
            {
                Drop(r);
            }
        }

        ranges.RemoveRange(write, ranges.Count - write);
        ranges.Add(NewRange(min, max));
        RecomputeMinMax();
    }

    public void AddCenteredRange(float center, float size) => AddRange(center - size / 2f, center + size / 2f);

    /// <summary>Cuts [min, max] out of every range; a range strictly containing it splits in two.</summary>
    public void RemoveRange(float min, float max)
    {
        if (!(min < max))
        {
            return;
        }

        for (var i = 0; i < ranges.Count; i++)
        {
            var r = ranges[i];
            if (min < r.min && r.min < max)
            {
                r.min = max;
            }

            if (min < r.max && r.max < max)
            {
                r.max = min;
            }

            if (max <= r.max && min >= r.min)
            {
                // The cut lies inside r: r keeps the lower piece (or the upper one when the lower is empty).
                var lower = r.min < min;
                var upper = max < r.max;
                if (lower && upper)
                {
                    ranges.Insert(i + 1, NewRange(max, r.max));
                    r.max = min;
                    i++;
                }
                else if (lower)
                {
                    r.max = min;
                }
                else if (upper)
                {
                    r.min = max;
                }
                else
                {
                    ranges.RemoveAt(i);
                    Drop(r);
                    i--;
                }
            }
            else if (!(r.min < r.max))
            {
                ranges.RemoveAt(i);
                Drop(r);
                i--;
            }
        }

        RecomputeMinMax();
    }

    /// <summary>Whether an end of [min, max] lies inside some range (ends inclusive).</summary>
    public bool HasOverlap(float min, float max)
    {
        if (ranges.Count == 0 || max < this.min || min > this.max)
        {
            return false;
        }

        for (var i = 0; i < ranges.Count; i++)
        {
            var r = ranges[i];
            if ((r.min <= min && min <= r.max) || (r.min <= max && max <= r.max))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The point nearest x at which a body of half-width radius fits inside a range; x itself when none is
    /// wide enough. Ties go to the earlier range, and within a range to its low end.
    /// </summary>
    public float GetClosestPoint(float x, float radius)
    {
        var best = UNBOUNDED;
        var result = x;
        for (var i = 0; i < ranges.Count; i++)
        {
            var r = ranges[i];
            var lo = r.min + radius;
            var hi = r.max - radius;
            if (hi < lo)
            {
                continue;
            }

            if (lo <= x && x <= hi)
            {
                return x;
            }

            var dHi = MathF.Abs(hi - x);
            var dLo = MathF.Abs(lo - x);
            if (dHi < MathF.Min(dLo, best))
            {
                result = hi;
                best = dHi;
            }
            else if (dLo < best)
            {
                result = lo;
                best = dLo;
            }
        }

        return result;
    }

    /// <summary>Empties the list; min and max keep their values.</summary>
    public void Clear()
    {
        for (var i = 0; i < ranges.Count; i++)
        {
            Drop(ranges[i]);
        }

        ranges.Clear();
    }

    /// <summary>Forgets the bounds <see cref="Clear"/> keeps.</summary>
    public void ClearMinMax()
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
    }

    /// <summary>Empties the group completely, for reuse.</summary>
    public void Reset()
    {
        Clear();
        ClearMinMax();
        sharesRecords = false;
    }

    protected void AddShared(PositionRange record)
    {
        ranges.Add(record);
        RecomputeMinMax();
    }

    protected void RecomputeMinMax()
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        for (var i = 0; i < ranges.Count; i++)
        {
            min = MathF.Min(min, ranges[i].min);
            max = MathF.Max(max, ranges[i].max);
        }
    }

    private static Stack<PositionRange> NewSpares()
    {
        var spares = new Stack<PositionRange>(SPARE_RECORDS);
        for (var i = 0; i < SPARE_RECORDS; i++)
        {
            spares.Push(new PositionRange(0f, 0f));
        }

        return spares;
    }

    private PositionRange NewRange(float min, float max)
    {
        if (spare.Count > 0)
        {
            var r = spare.Pop();
            r.min = min;
            r.max = max;
            return r;
        }

        return new PositionRange(min, max);
    }

    private void Drop(PositionRange r)
    {
        if (!sharesRecords)
        {
            spare.Push(r);
        }
    }

    public override string ToString() => string.Join(" ", ranges);
}
