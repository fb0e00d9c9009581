/*
 * Checks how the game pause, the tutorial pause and the slowdown combine into one time scale. Each
 * test drives PauseManager's static calls against its own TestWorld and reads back the time scale,
 * the pause queries or the screens. Either pause gives 0; with neither, the slowdown gives 0.5 and
 * normal play 1.
 */
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class PauseManagerTests
{
    // The character asks for its slowdown every frame; either pause must still hold the game at 0.
    [Theory]
    [InlineData(false, false, false, 1f)]
    [InlineData(false, false, true, 0.5f)]
    [InlineData(true, false, false, 0f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(false, true, false, 0f)]
    [InlineData(false, true, true, 0f)]
    [InlineData(true, true, false, 0f)]
    [InlineData(true, true, true, 0f)]
    public void Time_scale_follows_pauses_and_slowdown(bool gamePause, bool tutorialPause, bool slowdown, float expected)
    {
        using var t = new TestWorld();
        // Asked for before and after the pauses are set, so a row covers both a pause landing on a
        // slowed game and a slowdown request landing on a paused one.
        PauseManager.ApplySlowdown(t.World, slowdown);
        PauseManager.SetPause(t.World, gamePause);
        PauseManager.SetTutorialPause(t.World, tutorialPause);
        PauseManager.ApplySlowdown(t.World, slowdown);

        Assert.Equal(expected, t.World.Time.TimeScale);
        Assert.Equal(gamePause || tutorialPause, PauseManager.IsPause(t.World));
    }

    [Fact]
    public void Lifting_the_game_pause_under_a_tutorial_pause_keeps_the_game_held()
    {
        using var t = new TestWorld();
        PauseManager.SetTutorialPause(t.World, true);
        PauseManager.SetPause(t.World, true);

        // The tutorial pause is still set, so the scale has to stay at 0 instead of returning to
        // 1.
        PauseManager.SetPause(t.World, false);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.True(PauseManager.IsTutorialPause(t.World));
        Assert.False(PauseManager.IsGamePause(t.World));

        PauseManager.SetTutorialPause(t.World, false);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void The_game_pause_swaps_the_hud_for_the_pause_menu()
    {
        using var t = new TestWorld();
        // Registers itself as the world's screens when it awakes, so it has to be added before the
        // first pause.
        var screens = t.Add<StandInScreens>();

        PauseManager.SetPause(t.World, true);
        Assert.True(screens.pauseMenuVisible);
        Assert.False(screens.hudVisible);

        PauseManager.SetPause(t.World, false);
        Assert.False(screens.pauseMenuVisible);
        Assert.True(screens.hudVisible);

        // A tutorial pause stops time without opening the menu, which the lines above left hidden.
        PauseManager.SetTutorialPause(t.World, true);
        Assert.False(screens.pauseMenuVisible);
    }

    [Fact]
    public void A_new_world_starts_unpaused()
    {
        using (var old = new TestWorld())
        {
            // Both pauses are still on when this world is disposed, so a flag kept outside the
            // world would show up in the next one.
            PauseManager.SetPause(old.World, true);
            PauseManager.SetTutorialPause(old.World, true);
        }

        using var t = new TestWorld();
        Assert.False(PauseManager.IsPause(t.World));
        Assert.Equal(1f, t.World.Time.TimeScale);
    }
}
