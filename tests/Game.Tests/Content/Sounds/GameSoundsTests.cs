/*
 * Makes each sound listed in GameSounds.All and checks its loudness, length, edges, repeatability
 * and registration. The theories pass only the path, and Make looks the entry up again to build a
 * new clip.
 */
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Game.Content.Sounds;

namespace Silkfall.Game.Tests.Content.Sounds;

public sealed class GameSoundsTests
{
    private const float MaxSeconds = 1.5f;

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in GameSounds.All)
        {
            data.Add(path);
        }

        return data;
    }

    /// <summary>
    /// Single throws when a path is missing or listed twice, so duplicates fail here too.
    /// </summary>
    private static AudioClip Make(string path) => GameSounds.All.Single(s => s.Path == path).Make();

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_sound_is_audible_unclipped_short_and_starts_and_ends_quietly(string path)
    {
        var clip = Make(path);
        var samples = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, MaxSeconds);

        double sum = 0;
        var peak = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
            // Widened to int first, because Math.Abs throws on the lowest short value, -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        // Mean square relative to full scale, in decibels; a square needs a factor of 10, not 20.
        // The limit of -35 dB is an RMS of about 583 out of 32767.
        var rmsDb = 10 * Math.Log10(sum / samples.Length / ((double)short.MaxValue * short.MaxValue));
        Assert.True(rmsDb > -35, $"{path} is nearly silent: RMS {rmsDb:0.0} dBFS");
        Assert.True(peak < 0.95 * short.MaxValue, $"{path} peaks at {peak}, too close to clipping");

        // A jump from or to silence is heard as a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 300);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 300);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_sound_comes_out_the_same_each_time(string path)
    {
        Assert.Equal(Make(path).Samples, Make(path).Samples);
    }

    [Fact]
    public void Every_sound_is_registered_by_its_path()
    {
        var resources = new ResourceRegistry();
        GameSounds.Register(resources);

        Assert.NotNull(resources.Load<AudioClip>("Audio/Click"));
        foreach (var (path, _) in GameSounds.All)
        {
            Assert.NotNull(resources.Load<AudioClip>(path));
        }

        // Equal counts show that Register adds nothing beyond the list.
        Assert.Equal(GameSounds.All.Count, resources.Count);
    }
}
