/*
 * Covers what follows when a firefly is caught: the level rises, listeners hear it, and sound,
 * flash, icons and score text respond. UpgradeManager passes each level to its listeners, and an
 * answer of true turns the ordinary catch into an announced upgrade. The sound comes a frame after
 * Upgrade, so the tests step the world after a catch. The later classes drive an ability icon and
 * the flash overlay alone, counting steps of 1/120 s.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Tests.Fireflies;

/// <summary>Hears every level and answers true at the levels it is told to, as the spider does at its abilities.</summary>
internal sealed class RecordingListener(params int[] announces) : IUpgradeListener
{
    public List<int> Heard { get; } = [];

    public bool OnUpgrade(int newLevel)
    {
        Heard.Add(newLevel);
        // IndexOf gives -1 for a level that is not listed, so a listener made without levels only
        // records.
        return Array.IndexOf(announces, newLevel) >= 0;
    }
}

public sealed class UpgradeManagerTests : IDisposable
{
    private static readonly int[] Abilities = [5, 10, 15, 20];

    private readonly TestWorld t = new();
    private readonly UpgradeManager upgrades;
    private readonly UpgradeFlashController flash;
    private readonly List<AbsAbilityIcon> icons = [];

    public UpgradeManagerTests()
    {
        GameSounds.Register(t.World.Resources);
        t.Add<SoundManager>();
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var row = t.World.CreateObject("AbilityIcons", canvas.Transform);
        ProgressionHud.BuildAbilityIcons(row.Transform);
        flash = ProgressionHud.BuildFlashOverlay(canvas.Transform);
        // Fills the list with the icons that exist at this moment, so the row has to be built
        // first.
        t.World.FindObjectsOfType(icons);
        upgrades = (UpgradeManager)ProgressionTemplates.UpgradeManager.Instantiate(t.World);
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Counts plays by reference, which relies on Load handing back the same clip instance that was
    /// played.
    /// </summary>
    private int Played(string path)
    {
        var clip = t.World.Resources.Load<Engine.Audio.AudioClip>(path);
        var n = 0;
        foreach (var (c, _) in t.Audio.Played)
        {
            n += ReferenceEquals(c, clip) ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// The step is part of a catch here: without it the sound would still be waiting.
    /// </summary>
    private void Catch()
    {
        upgrades.Upgrade();
        t.Step();
    }

    [Fact]
    public void Twenty_catches_announce_each_ability_once_and_every_level_in_order()
    {
        var spider = new RecordingListener(Abilities);
        upgrades.AddUpgradeListener(spider);
        var flashes = 0;

        for (var i = 0; i < 20; i++)
        {
            Catch();
            flashes += flash.isFlashing && flash.flashDirection == 5 ? 1 : 0;
        }

        // Level 0 is heard on joining and 1 to 20 from the catches, which makes 21 entries.
        Assert.Equal(Enumerable.Range(0, 21), spider.Heard);
        Assert.Equal(20, upgrades.GetScore());
        // Each catch plays one sound, never both: 4 upgrades and 16 ordinary catches make 20.
        Assert.Equal(4, Played(GameSounds.Upgrade));
        Assert.Equal(16, Played(GameSounds.Firefly));
        Assert.Equal(4, flashes);
        Assert.Equal(20, t.Vibration.Calls.Count);

        // The icons are the spider's to light, not the level's.
        Assert.All(icons, icon => Assert.Equal(0f, icon.GetAlpha()));
    }

    [Fact]
    public void The_catch_sound_waits_a_frame_and_the_fifth_sounds_as_an_upgrade()
    {
        upgrades.AddUpgradeListener(new RecordingListener(Abilities));
        for (var i = 0; i < 4; i++)
        {
            Catch();
        }

        // Called without Catch, so the sound can be looked for before the frame has passed.
        upgrades.Upgrade();
        Assert.Equal(0, Played(GameSounds.Upgrade));
        t.Step();

        Assert.Equal(1, Played(GameSounds.Upgrade));
        var last = t.Audio.Played[^1];
        Assert.Equal(UpgradeManager.UPGRADE_VOLUME, last.Volume, 3);
    }

    [Fact]
    public void A_late_listener_catches_up_with_every_level_first()
    {
        for (var i = 0; i < 12; i++)
        {
            Catch();
        }

        var revived = new RecordingListener();
        upgrades.AddUpgradeListener(revived);
        upgrades.AddUpgradeListener(revived);
        Catch();

        // Joining at level 12 replays 0 to 12. Adding the same listener again repeats the replay
        // but does not register it twice, so level 13 is heard once.
        Assert.Equal([.. Enumerable.Range(0, 13), .. Enumerable.Range(0, 13), 13], revived.Heard);
    }

    [Fact]
    public void Every_listener_hears_a_level_even_after_one_asked_for_the_flash()
    {
        // Joins first and answers true at level 1, so the second listener would miss that level if
        // the round stopped at the first yes.
        var first = new RecordingListener(1);
        var second = new RecordingListener();
        upgrades.AddUpgradeListener(first);
        upgrades.AddUpgradeListener(second);

        Catch();

        Assert.Equal([0, 1], second.Heard);
        Assert.True(flash.isFlashing || flash.Alpha > 0f);
    }

    [Fact]
    public void A_listener_that_leaves_hears_no_more()
    {
        var gone = new RecordingListener();
        upgrades.AddUpgradeListener(gone);
        upgrades.RemoveUpgradeListener(gone);

        Catch();

        // The 0 was heard on joining, before the removal.
        Assert.Equal([0], gone.Heard);
    }

    [Fact]
    public void The_score_texts_follow_the_level()
    {
        var text = t.World.CreateObject("Level");
        text.AddComponent<UiText>();
        text.AddComponent<Silkfall.Game.UI.ScoreTextApplicator>();
        var fresh = (UpgradeManager)ProgressionTemplates.UpgradeManager.Instantiate(t.World);
        t.Step();
        Assert.Equal("0", text.GetComponent<UiText>()!.Text);

        fresh.Upgrade();
        fresh.Upgrade();

        // There is no step after the two upgrades, so the text has to change within the Upgrade
        // call.
        Assert.Equal("2", text.GetComponent<UiText>()!.Text);
    }
}

public sealed class AbilityIconTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly LaserAbilityIcon icon;

    public AbilityIconTests()
    {
        var obj = t.World.CreateObject("Laser");
        obj.AddComponent<UiImage>();
        icon = obj.AddComponent<LaserAbilityIcon>();
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>Frames until the icon rests, counting the rises (alpha turning down from the top).</summary>
    private (int Frames, int Rises) RunToRest(int maxFrames = 2000)
    {
        var rises = 0;
        var previous = icon.GetAlpha();
        // Starts as true so that the first climb from a hidden icon is counted when it turns.
        var rising = true;
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (icon.isStatic)
            {
                return (frames, rises);
            }

            t.Step();
            var a = icon.GetAlpha();
            if (rising && a < previous)
            {
                rises++;
            }

            // An equal alpha keeps the last direction, so a pause at the top does not lose the
            // turn: 0.8, 1, 1, 0.9 still counts one rise.
            rising = a > previous || (a == previous && rising);
            previous = a;
        }

        // An icon that blinks for ever ends here, not in an endless loop.
        Assert.Fail("the icon never settled");
        return default;
    }

    [Fact]
    public void An_icon_starts_hidden()
    {
        Assert.True(icon.isStatic);
        Assert.Equal(0f, icon.GetAlpha());
    }

    [Fact]
    public void Appearing_blinks_five_times_then_stays_lit()
    {
        icon.MakeAppear();

        // The rise count is left out because the last climb has no fall after it and so is not
        // counted. Nine stretches of 1/6 s take about 180 frames.
        var (frames, _) = RunToRest();

        Assert.Equal(AbsAbilityIcon.FADE_ALPHA, icon.GetAlpha());
        Assert.Equal(5, icon.flashingCount);
        // Five rises and four falls of 1/6 s: about 1.5 s.
        Assert.InRange(frames / 120f, 1.4f, 1.6f);
    }

    [Fact]
    public void Icons_blink_through_a_pause()
    {
        t.World.Time.TimeScale = 0f;
        icon.MakeAppear();

        // 30 steps are 0.25 s: past the first rise of 1/6 s and about halfway down the fall.
        t.Step(30);

        Assert.True(icon.GetAlpha() > 0f);
    }

    [Fact]
    public void Blinking_without_end_until_let_go_then_five_more()
    {
        icon.MakeAppear();
        icon.FlashIndefinitely(true);

        // 600 steps are 5 s, well beyond the 1.5 s of an ordinary appearance. The count stays at 0
        // meanwhile, so letting go still leaves five full blinks.
        t.Step(600);
        Assert.False(icon.isStatic);
        Assert.Equal(0, icon.flashingCount);

        icon.FlashIndefinitely(false);
        RunToRest();
        Assert.Equal(5, icon.flashingCount);
        Assert.Equal(1f, icon.GetAlpha());
    }

    [Fact]
    public void A_level_reset_hides_every_icon()
    {
        icon.MakeAppear();
        RunToRest();

        // The icon is lit beforehand so that there is something to hide, and it has to be hidden
        // at once, without a step.
        AbsAbilityIcon.MakeAllDisappear(t.World);

        Assert.True(icon.isStatic);
        Assert.Equal(0f, icon.GetAlpha());
    }
}

public sealed class UpgradeFlashTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_flash_rises_fast_and_fades_slowly_even_while_paused()
    {
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var flash = ProgressionHud.BuildFlashOverlay(canvas.Transform);
        t.Step();
        // Time stops only after the overlay has had a normal step.
        t.World.Time.TimeScale = 0f;

        flash.Flash();
        t.Step(5);
        Assert.Equal(1f, flash.Alpha);

        // Down over 0.2 s: 24 frames.
        t.Step(20);
        // 20 of the 24 falling frames have passed here; the six steps below bring it to 26, past
        // the end.
        Assert.True(flash.isFlashing);
        t.Step(6);
        Assert.False(flash.isFlashing);
        Assert.Equal(0f, flash.Alpha);
    }
}
