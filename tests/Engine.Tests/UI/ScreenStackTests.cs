/*
 * Checks how a ScreenStack orders its screens, tells them when they enter, exit or are blocked,
 * and passes on the back request. The tests push TestScreen doubles, which add a line to one
 * shared log on their callbacks, and then compare that log, the stack's order or the Blocked flags
 * with what they expect. xUnit builds a new instance of the class for each test case, so the
 * harness, the stack and the log start fresh.
 */
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

public sealed class ScreenStackTests : IDisposable
{
    private readonly EngineHarness harness = new();
    private readonly ScreenStack stack;
    private readonly List<string> log = [];

    public ScreenStackTests() => stack = ScreenStack.Of(harness.World);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Screens_enter_on_top_and_leave_from_the_top()
    {
        var title = Screen("title");
        var pause = Screen("pause");

        stack.Push(title);
        stack.Push(pause);
        Assert.Same(pause, stack.Top);

        Assert.Same(pause, stack.Pop());
        Assert.Same(title, stack.Top);
        Assert.Equal(["title entering", "pause entering", "pause exiting"], log);
    }

    [Fact]
    public void A_screen_already_on_the_stack_keeps_its_place()
    {
        var title = Screen("title");
        stack.Push(title);
        stack.Push(Screen("hud"));

        Assert.False(stack.Push(title));
        Assert.Equal("title,hud", Names());
        Assert.Single(log, "title entering");
    }

    /// <summary>
    /// The three are pushed from the highest layer down to layer 0, so each has to slide beneath
    /// those already there; plain push order would give quit,settings,gameover.
    /// </summary>
    [Fact]
    public void A_screen_of_a_lower_layer_opens_beneath_the_higher_ones()
    {
        stack.Push(Screen("quit", layer: 2, modal: true));
        stack.Push(Screen("settings", layer: 1, modal: true));
        var gameOver = Screen("gameover", modal: true);
        stack.Push(gameOver);

        Assert.Equal("gameover,settings,quit", Names());

        // Everything under the modal quit confirmation is blocked, the menu that came last included.
        Assert.True(stack.IsBlocked(gameOver));
        Assert.Equal("quit", stack.Top is TestScreen top ? top.Name : null);
    }

    [Fact]
    public void A_modal_screen_blocks_the_ones_beneath_until_it_leaves()
    {
        var title = Screen("title");
        var info = Screen("info");
        var settings = Screen("settings", modal: true);
        var toast = Screen("toast");
        stack.Push(title);
        stack.Push(info);
        stack.Push(settings);
        stack.Push(toast);

        Assert.True(title.Blocked && info.Blocked);
        Assert.False(settings.Blocked || toast.Blocked);

        stack.Remove(settings);
        Assert.False(title.Blocked || info.Blocked);
        // The nearest screen beneath the modal one hears first, both when blocked and when
        // unblocked. Four lines in all mean that pushing toast above settings did not notify title
        // and info again.
        Assert.Equal(["info blocked", "title blocked", "info unblocked", "title unblocked"], BlockLog());
    }

    [Fact]
    public void A_blocked_screen_taken_off_the_stack_is_unblocked()
    {
        var pause = Screen("pause");
        stack.Push(pause);
        stack.Push(Screen("quit", modal: true));

        // Blocked changes only through OnBlockedChanged, so the stack has to notify the screen on
        // its way out; otherwise pause would keep the true it got when quit covered it.
        stack.Remove(pause);

        Assert.False(pause.Blocked);
        Assert.False(stack.IsBlocked(pause));
    }

    [Theory]
    [InlineData("", false, "")]
    [InlineData("title", false, "title")]
    [InlineData("title,settings+", true, "title")]
    [InlineData("title,settings+,dialog", false, "title,settings+,dialog")]
    [InlineData("settings+,title", false, "settings+,title")]
    public void The_back_key_closes_the_top_screen_unless_it_refuses(string screens, bool closed, string after)
    {
        // A trailing + makes the screen accept the back key and stays in its name. Only the top is
        // asked: in title,settings+,dialog the refusing dialog keeps settings+ open beneath it.
        // The empty list leaves no names to push, so the request meets an empty stack and returns
        // false.
        foreach (var name in screens.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            stack.Push(Screen(name, closesOnBack: name.EndsWith('+')));
        }

        Assert.Equal(closed, stack.RequestBack());
        Assert.Equal(after, Names());
    }

    [Fact]
    public void A_screen_that_accepts_the_back_key_exits_once()
    {
        var settings = Screen("settings", closesOnBack: true);
        stack.Push(settings);

        Assert.True(stack.RequestBack());
        Assert.Equal(0, stack.Count);
        Assert.Equal(["settings entering", "settings back", "settings exiting"], log);
    }

    [Fact]
    public void A_screen_may_open_another_as_it_exits()
    {
        // The revive offer: closing it shows the game-over menu in its place.
        var gameOver = Screen("gameover", modal: true);
        var offer = Screen("offer", modal: true, closesOnBack: true);
        var hud = Screen("hud");
        stack.Push(hud);
        stack.Push(offer);
        // Runs inside the stack's call to offer.OnExiting, so Push is entered before RequestBack
        // returns. The result must hold gameover once, keep hud blocked by the new modal screen,
        // and leave offer unblocked.
        offer.onExiting = () => stack.Push(gameOver);

        Assert.True(stack.RequestBack());

        Assert.Equal("hud,gameover", Names());
        Assert.True(hud.Blocked);
        Assert.False(gameOver.Blocked || offer.Blocked);
    }

    private TestScreen Screen(string name, int layer = 0, bool modal = false, bool closesOnBack = false) =>
        new(name, layer, modal, closesOnBack, log);

    /// <summary>
    /// Names from index 0, the bottom, to the top, joined with commas; an empty stack gives an
    /// empty string.
    /// </summary>
    private string Names()
    {
        var names = new List<string>();
        for (var i = 0; i < stack.Count; i++)
        {
            names.Add(((TestScreen)stack[i]).Name);
        }

        return string.Join(",", names);
    }

    /// <summary>
    /// The suffix matches unblocked as well as blocked, so both kinds of line come through in
    /// order.
    /// </summary>
    private List<string> BlockLog() => log.FindAll(line => line.EndsWith("blocked"));

    private sealed class TestScreen(string name, int layer, bool modal, bool closesOnBack, List<string> log) : IScreen
    {
        public Action? onExiting;

        public string Name => name;

        public bool Blocked { get; private set; }

        public int Layer => layer;

        public bool IsModal => modal;

        public void OnEntering() => log.Add($"{name} entering");

        public void OnExiting()
        {
            log.Add($"{name} exiting");
            onExiting?.Invoke();
        }

        public bool OnBackRequested()
        {
            log.Add($"{name} back");
            return closesOnBack;
        }

        public void OnBlockedChanged(bool isBlocked)
        {
            Blocked = isBlocked;
            log.Add($"{name} {(isBlocked ? "blocked" : "unblocked")}");
        }
    }
}
