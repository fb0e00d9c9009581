/*
 * Pins the order of updates when components are switched, destroyed or created, between frames or
 * in the middle of one. Actors named by single letters write their label into a shared journal on
 * each update, so the journal reads as the order in which they ran. A first frame gets every actor
 * started, then the journal is cleared and the frames under test are recorded. Frames of a
 * millisecond keep the focus on Update.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class RunningCallbackTests
{
    /// <summary>Writes its label on each update and runs what it was given to do then.</summary>
    private sealed class Actor : Component
    {
        public List<string> Journal { get; set; } = [];

        public string Label { get; set; } = "";

        public Action? OnUpdate { get; set; }

        protected internal override void Update()
        {
            // The label is written before the action runs, so an actor that switches itself off
            // still appears for that frame.
            Journal.Add(Label);
            OnUpdate?.Invoke();
        }
    }

    /// <summary>
    /// Creates the actors in label order, which is also their update order, so the letter's
    /// distance from 'a' is its index in the array.
    /// </summary>
    private static Actor[] MakeActors(EngineHarness h, List<string> journal, string labels)
    {
        var actors = new Actor[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            var actor = h.World.CreateObject(labels[i].ToString()).AddComponent<Actor>();
            actor.Journal = journal;
            actor.Label = labels[i].ToString();
            actors[i] = actor;
        }

        return actors;
    }

    [Fact]
    public void A_piece_switched_off_and_on_again_updates_in_its_old_place_not_last()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var actors = MakeActors(h, journal, "abcd");
        h.Frame(0.001);

        // One actor is switched off through its object and the other through its component, so
        // both ways must keep the old place.
        actors[1].GameObject.SetActive(false);
        actors[0].Enabled = false;
        // This frame passes without a and b, so their absence takes effect before they return.
        h.Frame(0.001);
        actors[1].GameObject.SetActive(true);
        actors[0].Enabled = true;
        journal.Clear();
        h.Frame(0.001);

        Assert.Equal(["a", "b", "c", "d"], journal);
    }

    [Theory]
    // What b does in its update, and who updates in that frame: those behind b are seen as they are when
    // reached, those before it have had their turn.
    [InlineData("off d", "abce")]
    [InlineData("on e", "abcde")]
    [InlineData("on a", "bcde")]
    [InlineData("off b", "abcde")]
    [InlineData("off b, off c, on e", "abde")]
    [InlineData("destroy c", "abde")]
    public void A_change_made_during_the_updates_counts_from_where_they_are(string action, string expected)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var actors = MakeActors(h, journal, "abcde");
        h.Frame(0.001);

        // Waiting ones start out of the way: a and e off, the rest on.
        if (action.Contains("on a", StringComparison.Ordinal))
        {
            actors[0].Enabled = false;
        }

        if (action.Contains("on e", StringComparison.Ordinal))
        {
            actors[4].Enabled = false;
        }

        actors[1].OnUpdate = () =>
        {
            // For "off b, off c, on e", b has already written its label, c is off before its turn,
            // d is untouched and e is on in time, giving "abde".
            foreach (var step in action.Split(", "))
            {
                // The target is the step's last character: "on e" gives 'e' - 'a' = 4, the fifth
                // actor.
                var target = actors[step[^1] - 'a'];
                if (step.StartsWith("off", StringComparison.Ordinal))
                {
                    target.Enabled = false;
                }
                else if (step.StartsWith("on", StringComparison.Ordinal))
                {
                    target.Enabled = true;
                }
                else
                {
                    // Destruction waits for the frame's end, but the piece is switched off at once.
                    target.GameObject.SetActive(false);
                    h.World.Destroy(target.GameObject);
                }
            }

            actors[1].OnUpdate = null;
        };
        journal.Clear();
        h.Frame(0.001);

        Assert.Equal(expected, string.Concat(journal));
    }

    [Fact]
    public void A_piece_made_during_the_updates_waits_for_its_start()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var actors = MakeActors(h, journal, "ab");
        h.Frame(0.001);
        journal.Clear();
        // The new actor gets its journal and label in the same update, before it first runs. It
        // sits out the frame that made it, so "z" shows up only at the end of the second.
        actors[0].OnUpdate = () =>
        {
            var late = h.World.CreateObject("late").AddComponent<Actor>();
            late.Journal = journal;
            late.Label = "z";
            actors[0].OnUpdate = null;
        };

        h.Frame(0.001);
        h.Frame(0.001);

        Assert.Equal(["a", "b", "a", "b", "z"], journal);
    }
}
