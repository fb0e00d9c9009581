/*
 * Checks BackKeyRule.Decide as a pure function of four flags, with one row per case and no world
 * or menus built.
 */
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class BackKeyRuleTests
{
    /// <summary>
    /// An unpressed key gives NONE whatever else holds, and a visible quit menu wins over the run
    /// state. Pausing first needs running without paused.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, BackKeyAction.NONE)]
    [InlineData(false, true, false, false, BackKeyAction.NONE)]
    [InlineData(true, true, true, false, BackKeyAction.QUIT)]
    [InlineData(true, true, false, true, BackKeyAction.QUIT)]
    [InlineData(true, false, true, false, BackKeyAction.PAUSE_AND_OPEN)]
    [InlineData(true, false, true, true, BackKeyAction.OPEN)]
    [InlineData(true, false, false, false, BackKeyAction.OPEN)]
    [InlineData(true, false, false, true, BackKeyAction.OPEN)]
    public void The_back_key_quits_opens_or_pauses_first(bool pressed, bool quitVisible, bool running, bool paused, BackKeyAction expected) =>
        Assert.Equal(expected, BackKeyRule.Decide(pressed, quitVisible, running, paused));
}
