/*
 * Tests a panel that takes its visibility and alpha from other menus instead of fading by itself.
 * Two plain menus drive it, and a listener on a child object counts how often it is told of the
 * panel being shown or hidden. One test overlaps their fades to show that the brighter menu wins.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class PlayerInformationMenuTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly MenuDisplay first;
    private readonly MenuDisplay second;
    private readonly PlayerInformationMenu panel;
    private readonly Listener listener;

    public PlayerInformationMenuTests()
    {
        first = NewMenu<MenuDisplay>("First");
        second = NewMenu<MenuDisplay>("Second");
        panel = NewMenu<PlayerInformationMenu>("Panel");
        // The menus and the listener are set up before the first frame, so the panel finds both
        // when it starts.
        panel.displayedOnMenus = [first, second];
        listener = t.World.CreateObject("Balance", panel.Transform).AddComponent<Listener>();
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The canvas and group go on before the menu component, the same order as for any other menu
    /// here.
    /// </summary>
    private T NewMenu<T>(string name) where T : MenuDisplay, new()
    {
        var obj = t.World.CreateObject(name);
        obj.AddComponent<Canvas>();
        obj.AddComponent<UiGroup>();
        return obj.AddComponent<T>();
    }

    [Fact]
    public void The_panel_follows_the_brightest_of_its_menus()
    {
        // Its own first-frame hide came before the listeners were collected.
        Assert.Equal(0, listener.hidden);
        Assert.False(panel.IsVisible());

        first.InstantDisplay();
        second.Display();
        // The first menu is at full alpha and the second near 0.25, so the panel shows 1.
        t.Step(3);
        Assert.True(panel.IsVisible());
        Assert.Equal(1, listener.displayed);
        Assert.Equal(1f, panel.GetAlpha());

        first.Hide();
        // The fades have crossed: the first is near 0.58 and the second near 0.67, so the panel
        // now follows the second.
        t.Step(5);
        Assert.Equal(Math.Max(first.GetAlpha(), second.GetAlpha()), panel.GetAlpha(), 4);

        second.Hide();
        // Enough frames for the second menu to fade out, after which the panel reports one hide.
        t.Step(14);
        Assert.False(panel.IsVisible());
        Assert.Equal(0f, panel.GetAlpha());
        Assert.Equal(1, listener.hidden);
    }

    private sealed class Listener : OnMenuActionListener
    {
        public int displayed;
        public int hidden;

        public override void OnMenuDisplayed() => displayed++;

        public override void OnMenuHidden() => hidden++;
    }
}
