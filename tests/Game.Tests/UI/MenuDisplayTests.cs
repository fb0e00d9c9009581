/*
 * Tests the fade of a single bare menu, first as the pure function MenuFade.Step and then through
 * MenuDisplay over frames. The constructor builds an object with a canvas, a group and the menu,
 * and counts hidden callbacks in a shared field. The frame tests rely on 12 default frames making
 * one full fade.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class MenuDisplayTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly MenuDisplay menu;
    private readonly Canvas drawLayer;
    private int hiddenCalls;

    public MenuDisplayTests()
    {
        var obj = t.World.CreateObject("Menu");
        drawLayer = obj.AddComponent<Canvas>();
        obj.AddComponent<UiGroup>();
        menu = obj.AddComponent<MenuDisplay>();
        menu.AddOnHiddenCallback(() => hiddenCalls++);
        t.Step();
        // The first frame can already run the hidden callback, so the count restarts here and the
        // tests see just their own hides.
        hiddenCalls = 0;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Alpha moves by dt times DELTA_ALPHA, here 10 per second, and is clamped to 0 and 1. From 0,
    /// 0.05 s gives 0.5; from 0.3 downwards, 1 s would give -9.7 and stops at 0. Reaching an end,
    /// or starting there, reports finished.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0.05f, 0.5f, false)]
    [InlineData(0.5f, 1, 0.05f, 1f, true)]
    [InlineData(0.9f, 1, 0.1f, 1f, true)]
    [InlineData(1f, -1, 0.05f, 0.5f, false)]
    [InlineData(0.5f, -1, 0.05f, 0f, true)]
    [InlineData(0.3f, -1, 1f, 0f, true)]
    [InlineData(0f, -1, 0.01f, 0f, true)]
    public void One_fade_step(float alpha, int direction, float dt, float expected, bool finished)
    {
        var a = MenuFade.Step(alpha, direction, dt, MenuDisplay.DELTA_ALPHA, out var done);
        Assert.Equal(expected, a, 4);
        Assert.Equal(finished, done);
    }

    [Fact]
    public void A_menu_starts_hidden_and_undrawn()
    {
        Assert.False(menu.IsVisible());
        Assert.Equal(0f, menu.GetAlpha());
        Assert.False(drawLayer.Enabled);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_paused()
    {
        t.World.Time.TimeScale = 0f;
        menu.Display();
        Assert.True(drawLayer.Enabled);
        // Six frames at 120 per second are 0.05 s, half the fade. The next seven include one spare
        // frame for rounding.
        t.Step(6);
        Assert.InRange(menu.GetAlpha(), 0.49f, 0.51f);
        t.Step(7);
        Assert.Equal(1f, menu.GetAlpha());
        Assert.False(menu.IsChanging);

        menu.Hide();
        t.Step(6);
        Assert.True(menu.IsVisible());
        Assert.Equal(0, hiddenCalls);
        t.Step(7);
        Assert.False(menu.IsVisible());
        Assert.False(drawLayer.Enabled);
        Assert.Equal(1, hiddenCalls);
    }

    /// <summary>
    /// Four frames out leave alpha near 0.67. The fade must resume from there, not restart from 0,
    /// and the hidden callback must not run.
    /// </summary>
    [Fact]
    public void Showing_during_a_fade_out_turns_it_round_without_hiding()
    {
        menu.InstantDisplay();
        menu.Hide();
        t.Step(4);
        var turned = menu.GetAlpha();
        menu.Display();
        t.Step(1);
        Assert.True(menu.GetAlpha() > turned);
        t.Step(12);
        Assert.Equal(1f, menu.GetAlpha());
        Assert.Equal(0, hiddenCalls);
    }

    [Fact]
    public void Hiding_a_hidden_menu_runs_the_hidden_callbacks_again()
    {
        menu.Hide();
        t.Step();
        Assert.Equal(1, hiddenCalls);
        Assert.False(menu.IsChanging);
    }

    /// <summary>
    /// A single 0.1 s frame covers the whole fade.
    /// </summary>
    [Fact]
    public void One_long_frame_ends_the_fade_in_that_frame()
    {
        menu.Display();
        t.Step(1, 0.1);
        Assert.Equal(1f, menu.GetAlpha());
        Assert.False(menu.IsChanging);
    }
}
