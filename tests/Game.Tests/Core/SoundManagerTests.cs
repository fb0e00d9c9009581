/*
 * Checks how loud SoundManager plays a clip and when it plays or vibrates at all. xUnit builds the
 * class anew for each test, so every test gets its own world with a stepped SoundManager. Sounds
 * given an emitter fade with distance, while those given only the world do not. The tests read the
 * results from the audio and vibration records of TestWorld.
 */
using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Core;

public sealed class SoundManagerTests : IDisposable
{
    private const float BAT_DEATH = 0.7f;

    private readonly TestWorld t = new();
    private readonly SoundManager sound;
    private readonly AudioClip clip = new("squeak", new short[64], 22050);

    public SoundManagerTests()
    {
        sound = t.Add<SoundManager>();
        // Added before the first step, so the audio source is already there when the manager's
        // first frame runs.
        sound.GameObject.AddComponent<AudioSource>();
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Returns a component because PlayAudio takes the sound's position from the object of the
    /// component it is given.
    /// </summary>
    private Component EmitterAt(float x, float y)
    {
        var emitter = t.World.CreateObject("Bat");
        emitter.Transform.Position = new Vector3(x, y, 0f);
        return emitter.AddComponent<AudioSource>();
    }

    // A bat dying 30, 40 and 45 units from the character: 0.7 × 2^(−0.14 d), silent under 0.01.
    [Theory]
    [InlineData(30f, 0.0381f)]
    [InlineData(40f, 0.0144f)]
    [InlineData(45f, 0f)]
    [InlineData(0f, 0.7f)]
    public void Distant_sounds_fade_and_fall_silent(float distance, float expected)
    {
        // Measured in the plane, along a diagonal.
        var d = distance / MathF.Sqrt(2f);
        // Both offsets are distance / √2, so 30 becomes about (21.2, -21.2), still 30 units from
        // the origin, where sounds are heard in a world without a character.
        SoundManager.PlayAudio(EmitterAt(d, -d), clip, BAT_DEATH);

        // At 45 units the formula gives about 0.0089, under the limit, so the clip must not be
        // played at all, not even at volume 0.
        if (expected == 0f)
        {
            Assert.Equal(0, t.Audio.TotalPlayed);
        }
        else
        {
            var (played, volume) = Assert.Single(t.Audio.Played);
            Assert.Same(clip, played);
            Assert.Equal(expected, volume, 0.0005f);
        }
    }

    [Fact]
    public void Distances_are_measured_from_the_character()
    {
        var gm = t.Add<GameManager>();
        // StartGame fills gm.character, so the template has to be assigned before it is called.
        gm.characterTemplate = new Template<IRunCharacter>("Spider", root => root.AddComponent<StandInCharacter>());
        t.Step();
        gm.StartGame();
        gm.character!.Transform.Position = new Vector3(0f, -100f, 0f);
        t.Step(4);

        SoundManager.PlayAudio(EmitterAt(0f, -100f), clip, BAT_DEATH);
        SoundManager.PlayAudio(EmitterAt(0f, 0f), clip, BAT_DEATH);
        // Only one of the two calls is heard, because the emitters are 100 units apart and a sound
        // that far off is under the limit.
        var (_, volume) = Assert.Single(t.Audio.Played);
        Assert.Equal(BAT_DEATH, volume, 0.0001f);
    }

    [Fact]
    public void The_stored_volume_scales_every_sound()
    {
        UserDataManager.Of(t.World).volume.Set(0.5f);
        // 0.5 stored × 0.6 asked for = 0.3; without an emitter, distance plays no part.
        SoundManager.PlayAudio(t.World, clip, 0.6f);
        var (_, volume) = Assert.Single(t.Audio.Played);
        Assert.Equal(0.3f, volume, 0.0001f);
    }

    [Fact]
    public void Volume_zero_plays_nothing_at_all()
    {
        UserDataManager.Of(t.World).volume.Set(0f);
        SoundManager.PlayAudio(t.World, clip, 1f);
        // The emitter sits at distance 0, so fading cannot be what silences it.
        SoundManager.PlayAudio(EmitterAt(0f, 0f), clip, 1f);
        Assert.Equal(0, t.Audio.TotalPlayed);
    }

    [Fact]
    public void The_vibration_setting_is_honoured_at_once()
    {
        SoundManager.VibrateLong(t.World);
        SoundManager.VibrateShort(t.World);
        Assert.Equal([Vibrator.LONG_MILLISECONDS, Vibrator.SHORT_MILLISECONDS], t.Vibration.Calls);

        UserDataManager.Of(t.World).vibrations.Set(false);
        SoundManager.VibrateLong(t.World);
        SoundManager.VibrateShort(t.World);
        // Still the two calls from before: requests made while the setting is off are dropped, not
        // kept for later, so switching it on again adds just the new one.
        Assert.Equal(2, t.Vibration.Calls.Count);

        UserDataManager.Of(t.World).vibrations.Set(true);
        SoundManager.VibrateShort(t.World);
        Assert.Equal(3, t.Vibration.Calls.Count);
    }
}
