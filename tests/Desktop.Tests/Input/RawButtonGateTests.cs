/*
 * Drives a RawButtonGate frame by frame and checks which button changes it lets through. Each
 * frame first offers its raw changes in order, then settles them with whether the pointer is in
 * the window, and only then reads Accepted. The scripted cases compare a whole run as one string,
 * while the other tests read Seen and Down between runs on the same gate.
 */
using Silkfall.Desktop.Input;

namespace Silkfall.Desktop.Tests.Input;

public class RawButtonGateTests
{
    /// <summary>
    /// Runs frames; each is "changes|pointer": changes as d (press) and u (release), pointer "in" or "out"
    /// of the window. Returns what each frame let through, the same way, comma-separated.
    /// </summary>
    private static string Run(RawButtonGate gate, params string[] frames)
    {
        var result = new List<string>();
        foreach (var frame in frames)
        {
            var parts = frame.Split('|');
            foreach (var c in parts[0])
            {
                gate.Offer(c == 'd');
            }

            gate.Settle(parts[1] == "in");
            var through = "";
            foreach (var down in gate.Accepted)
            {
                through += down ? "d" : "u";
            }

            result.Add(through);
        }

        return string.Join(",", result);
    }

    /// <summary>
    /// A click made outside still passes when the pointer comes in after three outside frames, but
    /// after seven it is gone; a release outside passes if its press was let through.
    /// </summary>
    [Theory]
    [InlineData("du|in", "du")]
    [InlineData("dudu|in", "dudu")]
    [InlineData("d|in,|in,u|out", "d,,u")]
    [InlineData("du|out,|in", ",du")]
    [InlineData("d|out,u|in", ",du")]
    [InlineData("du|out,|out", ",")]
    [InlineData("du|out,|out,|out,|in", ",,,du")]
    [InlineData("du|out,|out,|out,|out,|out,|out,|out,|in", ",,,,,,,")]
    [InlineData("d|out,u|out,d|out,|in", ",,,dud")]
    [InlineData("u|in,d|in", ",d")]
    [InlineData("dd|in,uu|in", "d,u")]
    public void Only_the_windows_own_clicks_get_through_and_in_order(string frames, string through)
    {
        Assert.Equal(through, Run(new RawButtonGate(), frames.Split(',')));
    }

    [Fact]
    public void The_raw_stream_takes_over_only_once_it_has_let_a_press_through()
    {
        var gate = new RawButtonGate();
        Run(gate, "du|out", "|out");
        Assert.False(gate.Seen);

        Run(gate, "d|in");
        Assert.True(gate.Seen);
        Assert.True(gate.Down);
    }

    [Fact]
    public void After_focus_is_lost_the_late_release_is_ignored_and_the_next_click_counts()
    {
        var gate = new RawButtonGate();
        Run(gate, "d|in");

        gate.Lift();

        Assert.False(gate.Down);
        // The lone release belongs to the press that Lift ended, so its frame yields an empty
        // entry before the comma.
        Assert.Equal(",du", Run(gate, "u|in", "du|in"));
    }
}
