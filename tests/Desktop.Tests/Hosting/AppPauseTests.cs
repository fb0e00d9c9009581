/*
 * Feeds AppPause sequences of moves and compares what a component in a real World hears. Set
 * carries the ad's state and SetAway the lost focus; the listener records each callback in order,
 * so repeated or early ones show up as extra words.
 */
using Silkfall.Desktop.Hosting;
using Silkfall.Engine.Core;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>The app's pause under a lost focus and a full-screen ad: resumed only when neither holds.</summary>
public sealed class AppPauseTests
{
    private sealed class Listener : Component
    {
        public List<bool> Heard { get; } = [];

        protected override void OnApplicationPause(bool isPaused) => Heard.Add(isPaused);
    }

    /// <summary>
    /// In "ad,away,noad,back" the ad pauses, losing focus adds nothing, the ad's end is held back
    /// by the lost focus, and only "back" resumes.
    /// </summary>
    [Theory]
    [InlineData("ad,noad", "paused resumed")]
    [InlineData("ad,away,back,noad", "paused resumed")]
    [InlineData("ad,away,noad,back", "paused resumed")]
    [InlineData("away,ad,back,noad", "paused resumed")]
    [InlineData("away,back,away,back", "paused resumed paused resumed")]
    [InlineData("ad,ad,noad,noad", "paused resumed")]
    public void Each_change_is_told_once_and_the_resume_waits_for_both(string moves, string expected)
    {
        using var world = new World(new WorldOptions { Clock = new ManualClock() });
        var listener = world.CreateObject("listener").AddComponent<Listener>();
        // No frame runs after this one, so the callbacks must arrive during Set and SetAway
        // themselves.
        world.RunFrame();
        var pause = new AppPause();
        foreach (var move in moves.Split(','))
        {
            switch (move)
            {
                case "ad":
                    pause.Set(world, true);
                    break;
                case "noad":
                    pause.Set(world, false);
                    break;
                case "away":
                    pause.SetAway(world, true);
                    break;
                case "back":
                    pause.SetAway(world, false);
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", listener.Heard.ConvertAll(p => p ? "paused" : "resumed")));
    }
}
