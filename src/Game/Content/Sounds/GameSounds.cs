using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Content.Sounds;

/// <summary>
/// The game's sounds, made in code at start-up and registered by path. Callers play them at their own
/// relative volumes (a click at 0.15, a death at 0.7); the clips are levelled so that those volumes give
/// the mix: deaths and the dynamite on top, hazards and the shield below them, then the rewards, and the
/// web launch and clicks, heard all the time, quietest. Most clips peak just under full scale; the few
/// whose relative volume alone would put them out of place get a lower peak of their own.
/// </summary>
public static class GameSounds
{
    public const string WebLaunch = "Audio/WebLaunch";
    public const string Death = "Audio/Death";
    public const string ShieldExplosion = "Audio/ShieldExplosion";
    public const string Click = "Audio/Click";
    public const string Upgrade = "Audio/Upgrade";
    public const string CloudBounce = "Audio/CloudBounce";
    public const string Dynamite = "Audio/Dynamite";
    public const string BatDeath = "Audio/BatDeath";
    public const string WingFlap = "Audio/WingFlap";
    public const string SpikeShot = "Audio/SpikeShot";
    public const string Firefly = "Audio/Firefly";
    public const string Flame = "Audio/Flame";
    public const string Boulder = "Audio/Boulder";

    /// <summary>Peak of a full-strength clip, 1 dB under full scale so playback never clips.</summary>
    private const float FullPeak = 0.89f;

    /// <summary>Caught many times a run and played at 0.9: about −13 dB keeps it with the upgrade, under the hazards.</summary>
    private const float FireflyPeak = 0.22f;

    /// <summary>Squeaks sit where the ear is keenest: −6 dB so a bat's death does not outshout the spider's.</summary>
    private const float BatDeathPeak = 0.5f;

    /// <summary>Flaps repeat while bats are near: −2 dB keeps them a texture.</summary>
    private const float WingFlapPeak = 0.7f;

    /// <summary>A flame roars for seconds on end: −12 dB keeps it under the spider's own sounds.</summary>
    private const float FlamePeak = 0.25f;

    /// <summary>Every sound by path, with the code that makes it.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> All { get; } =
    [
        (WebLaunch, MakeWebLaunch),
        (Death, MakeDeath),
        (ShieldExplosion, MakeShieldExplosion),
        (Click, MakeClick),
        (Upgrade, MakeUpgrade),
        (CloudBounce, MakeCloudBounce),
        (Dynamite, MakeDynamite),
        (BatDeath, MakeBatDeath),
        (WingFlap, MakeWingFlap),
        (SpikeShot, MakeSpikeShot),
        (Firefly, MakeFirefly),
        (Flame, MakeFlame),
        (Boulder, MakeBoulder),
    ];

    // Synthesis takes a while and the clips never change: made once per process and shared by every world, as the sheets are.
    private static readonly Lazy<AudioClip[]> Made = new(MakeAll);

    /// <summary>Synthesizes every sound now, if no one has yet: for a worker thread at start-up.</summary>
    public static void Warm() => _ = Made.Value;

    /// <summary>Registers every sound in <paramref name="resources"/> under its path.</summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var clips = Made.Value;
        for (var i = 0; i < clips.Length; i++)
        {
            resources.Register(All[i].Path, clips[i]);
        }
    }

    private static AudioClip[] MakeAll()
    {
        var clips = new AudioClip[All.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = All[i].Make();
        }

        return clips;
    }

    /// <summary>A dry tick with a little body: quick enough for fast menu taps.</summary>
    private static AudioClip MakeClick() =>
        new SoundBuilder(0.05f, 101)
            .Tone(0f, 0.05f, new Pitch(2600f, 1900f), Wave.Sine, Envelope.Hit(0.0005f, 0.035f), 0.6f)
            .Tone(0f, 0.05f, new Pitch(700f, 520f), Wave.Sine, Envelope.Hit(0.001f, 0.045f), 0.4f)
            .Noise(0f, 0.02f, FilterMode.HighPass, 3500f, 3500f, 0.7f, Envelope.Hit(0.0002f, 0.006f), 0.45f)
            .Build("Click", FullPeak);

    /// <summary>"Thwip": silk shot out, a falling zip over a hiss that closes down.</summary>
    private static AudioClip MakeWebLaunch() =>
        new SoundBuilder(0.2f, 102)
            .Noise(0f, 0.2f, FilterMode.BandPass, 4200f, 900f, 4f, new Envelope(0.004f, 0.01f, 0.14f), 1f)
            .Tone(0f, 0.16f, new Pitch(1500f, 380f), Wave.Sine, Envelope.Hit(0.002f, 0.09f), 0.3f)
            .Build("WebLaunch", FullPeak);

    /// <summary>A soft crunch, then a hollow tone that sinks and wavers: the run is over.</summary>
    private static AudioClip MakeDeath() =>
        new SoundBuilder(0.9f, 103)
            .Noise(0f, 0.25f, FilterMode.LowPass, 2600f, 300f, 0.9f, Envelope.Hit(0.001f, 0.16f), 0.45f)
            .Tone(0f, 0.3f, new Pitch(150f, 48f), Wave.Sine, Envelope.Hit(0.002f, 0.22f), 0.5f)
            .Tone(0.05f, 0.85f, new Pitch(520f, 105f, 6.5f, 0.035f), Wave.Triangle, new Envelope(0.01f, 0.2f, 0.6f), 0.28f)
            .Tone(0.05f, 0.85f, new Pitch(524f, 106f, 6.5f, 0.035f), Wave.Triangle, new Envelope(0.01f, 0.2f, 0.6f), 0.22f)
            .Build("Death", FullPeak);

    /// <summary>The shield shatters: glassy inharmonic rings, a bright spray of shards, a low push of air.</summary>
    private static AudioClip MakeShieldExplosion()
    {
        var b = new SoundBuilder(0.75f, 104)
            .Noise(0f, 0.15f, FilterMode.HighPass, 5000f, 3000f, 0.8f, Envelope.Hit(0.0005f, 0.09f), 0.55f)
            .Tone(0f, 0.2f, new Pitch(230f, 70f), Wave.Sine, Envelope.Hit(0.002f, 0.14f), 0.5f);
        float[] rings = [1870f, 2745f, 3920f, 5230f, 6480f];
        for (var i = 0; i < rings.Length; i++)
        {
            var start = 0.006f * i * i;
            b.Tone(start, 0.7f - start, Pitch.Fixed(rings[i]), Wave.Sine, Envelope.Hit(0.001f, 0.5f - 0.06f * i), 0.3f, 1.41f, 1.2f);
        }

        return b.Noise(0.02f, 0.4f, FilterMode.BandPass, 7000f, 4000f, 4f, Envelope.Hit(0.002f, 0.3f), 0.25f)
            .Build("ShieldExplosion", FullPeak);
    }

    /// <summary>A bright rising arpeggio (E major), each note with a bell's shine.</summary>
    private static AudioClip MakeUpgrade()
    {
        float[] notes = [659.26f, 830.61f, 987.77f, 1318.51f];
        var b = new SoundBuilder(0.65f, 105);
        for (var i = 0; i < notes.Length; i++)
        {
            var start = 0.065f * i;
            var last = i == notes.Length - 1;
            var envelope = Envelope.Hit(0.003f, last ? 0.42f : 0.2f);
            b.Tone(start, 0.65f - start, Pitch.Fixed(notes[i]), Wave.Triangle, envelope, 0.45f, 2f, 0.8f)
                .Tone(start, 0.65f - start, Pitch.Fixed(notes[i] * 2f), Wave.Sine, Envelope.Hit(0.002f, 0.12f), 0.12f);
        }

        return b.Build("Upgrade", FullPeak);
    }

    /// <summary>A soft springy boing with a puff of air: clouds are kind.</summary>
    private static AudioClip MakeCloudBounce() =>
        new SoundBuilder(0.34f, 106)
            .Tone(0f, 0.34f, new Pitch(170f, 320f, 16f, 0.05f), Wave.Sine, new Envelope(0.012f, 0.03f, 0.26f), 0.8f)
            .Tone(0f, 0.34f, new Pitch(340f, 640f, 16f, 0.05f), Wave.Sine, new Envelope(0.012f, 0.0f, 0.14f), 0.18f)
            .Noise(0f, 0.2f, FilterMode.LowPass, 1200f, 400f, 0.7f, Envelope.Hit(0.01f, 0.12f), 0.35f)
            .Build("CloudBounce", FullPeak);

    /// <summary>A crack, a deep thump and a long dark rumble, saturated to feel big at a moderate level.</summary>
    private static AudioClip MakeDynamite() =>
        new SoundBuilder(1.4f, 107)
            .Noise(0f, 0.08f, FilterMode.HighPass, 1800f, 1800f, 0.7f, Envelope.Hit(0.0005f, 0.045f), 0.8f)
            .Tone(0f, 0.6f, new Pitch(95f, 32f), Wave.Sine, Envelope.Hit(0.002f, 0.45f), 0.9f)
            .Noise(0f, 1.4f, FilterMode.LowPass, 3200f, 180f, 0.8f, new Envelope(0.003f, 0.05f, 1.1f), 1.4f, brown: true)
            .Saturate(1.8f)
            .Build("Dynamite", FullPeak);

    /// <summary>Two falling squeaks and a small poof.</summary>
    private static AudioClip MakeBatDeath() =>
        new SoundBuilder(0.38f, 108)
            .Tone(0f, 0.09f, new Pitch(2500f, 1500f), Wave.Sine, Envelope.Hit(0.002f, 0.07f), 0.5f, 0.5f, 0.6f)
            .Tone(0.075f, 0.25f, new Pitch(2100f, 900f, 28f, 0.03f), Wave.Sine, new Envelope(0.003f, 0.02f, 0.15f), 0.5f, 0.5f, 0.8f)
            .Noise(0.06f, 0.3f, FilterMode.BandPass, 1400f, 500f, 1.2f, Envelope.Hit(0.006f, 0.17f), 0.5f)
            .Build("BatDeath", BatDeathPeak);

    /// <summary>One leathery "fwup" of air.</summary>
    private static AudioClip MakeWingFlap() =>
        new SoundBuilder(0.12f, 109)
            .Noise(0f, 0.12f, FilterMode.BandPass, 450f, 1100f, 1.3f, new Envelope(0.018f, 0.005f, 0.07f), 1f)
            .Noise(0f, 0.08f, FilterMode.LowPass, 300f, 200f, 0.7f, Envelope.Hit(0.01f, 0.05f), 0.8f, brown: true)
            .Build("WingFlap", WingFlapPeak);

    /// <summary>A spring lets go: a sharp tick, a metallic ping, the spike's whoosh and a dull thunk.</summary>
    private static AudioClip MakeSpikeShot() =>
        new SoundBuilder(0.32f, 110)
            .Noise(0f, 0.04f, FilterMode.HighPass, 2600f, 2600f, 0.7f, Envelope.Hit(0.0003f, 0.028f), 0.6f)
            .Tone(0f, 0.3f, Pitch.Fixed(1240f), Wave.Sine, Envelope.Hit(0.001f, 0.16f), 0.3f, 1.41f, 2f)
            .Noise(0.005f, 0.22f, FilterMode.BandPass, 2600f, 700f, 2f, new Envelope(0.006f, 0.01f, 0.13f), 0.7f)
            .Tone(0f, 0.08f, new Pitch(190f, 90f), Wave.Sine, Envelope.Hit(0.001f, 0.05f), 0.5f)
            .Build("SpikeShot", FullPeak);

    /// <summary>A flamethrower's roar, looped while it burns: low rumbling noise with a hiss over it, flat so the loop has no seam to hear.</summary>
    private static AudioClip MakeFlame() =>
        new SoundBuilder(1f, 112)
            .Noise(0f, 1f, FilterMode.LowPass, 420f, 420f, 0.8f, new Envelope(0f, 1f, 0f), 1f, brown: true)
            .Noise(0f, 1f, FilterMode.BandPass, 1800f, 1800f, 0.6f, new Envelope(0f, 1f, 0f), 0.25f)
            .Build("Flame", FlamePeak);

    /// <summary>Rock crumbling as a shield clears a boulder: a dull thump and gravel.</summary>
    private static AudioClip MakeBoulder() =>
        new SoundBuilder(0.4f, 113)
            .Tone(0f, 0.2f, new Pitch(110f, 50f), Wave.Sine, Envelope.Hit(0.002f, 0.15f), 0.8f)
            .Noise(0f, 0.4f, FilterMode.LowPass, 900f, 300f, 0.7f, Envelope.Hit(0.004f, 0.3f), 0.7f, brown: true)
            .Build("Boulder", FullPeak);

    /// <summary>A high two-note twinkle (G6 then C7) with a soft overtone.</summary>
    private static AudioClip MakeFirefly() =>
        new SoundBuilder(0.48f, 111)
            .Tone(0f, 0.48f, Pitch.Fixed(1567.98f), Wave.Sine, Envelope.Hit(0.004f, 0.3f), 0.6f)
            .Tone(0f, 0.3f, Pitch.Fixed(2349.32f), Wave.Sine, Envelope.Hit(0.003f, 0.15f), 0.18f)
            .Tone(0.045f, 0.435f, Pitch.Fixed(2093f), Wave.Sine, Envelope.Hit(0.004f, 0.36f), 0.45f, 2f, 0.3f)
            .Build("Firefly", FireflyPeak);
}
