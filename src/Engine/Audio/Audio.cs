using Silkfall.Engine.Core;

namespace Silkfall.Engine.Audio;

/// <summary>A sound as mono 16-bit PCM that we generate or load; the host uploads it once.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side handle (a loaded sound), kept here so lookups cost nothing.</summary>
    public object? HostData { get; set; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}

/// <summary>Plays sounds. The desktop host speaks raylib; the headless one records.</summary>
public interface IAudioBackend
{
    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at volume 0..1.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts or updates a looping sound for <paramref name="sourceId"/>; volume 0 keeps it silent.</summary>
    void SetLoop(int sourceId, AudioClip? clip, float volume);
}

/// <summary>The world's sound output: one-shots through the backend, scaled by the master volume.</summary>
public sealed class AudioSystem
{
    private int nextSourceId;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>Scales every sound; the host's master volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal int NewSourceId() => ++nextSourceId;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (clamped to 0..1) times the master volume; silence is not sent.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Math.Clamp(volume, 0f, 1f) * MasterVolume;
        if (v > 0f)
        {
            Backend.PlayOneShot(clip, v);
        }
    }
}

/// <summary>A scene component that emits sounds: one-shots, and optionally one looping clip.</summary>
public sealed class AudioSource : Component
{
    private int sourceId;
    private AudioClip? loopClip;
    private float volume = 1f;
    private bool playing;

    /// <summary>The looping clip; it sounds while <see cref="Loop"/> is on and the source is playing.</summary>
    public AudioClip? Clip
    {
        get => loopClip;
        set
        {
            loopClip = value;
            Refresh();
        }
    }

    /// <summary>The loop's volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public bool Loop { get; set; } = true;

    public bool IsPlaying => playing;

    /// <summary>Plays <paramref name="clip"/> once over the loop, at <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => World.Audio.PlayOneShot(clip, volumeScale);

    /// <summary>Starts the loop (when <see cref="Loop"/> is on); it stays silent while the source is disabled.</summary>
    public void Play()
    {
        playing = true;
        Refresh();
    }

    public void Stop()
    {
        playing = false;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (sourceId != 0)
        {
            World.Audio.Backend.SetLoop(sourceId, null, 0f);
        }
    }

    protected internal override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (GameObject == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (sourceId == 0)
        {
            sourceId = World.Audio.NewSourceId();
        }

        World.Audio.Backend.SetLoop(sourceId, playing && Loop ? loopClip : null, volume * World.Audio.MasterVolume);
    }
}

/// <summary>Headless audio: remembers what would have played, so tests can assert on it.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private const int DEFAULT_CAPACITY = 256;

    // Sized up front: a list growing on the first few hundred sounds would allocate in the middle of play.
    private readonly List<(AudioClip Clip, float Volume)> played = new(DEFAULT_CAPACITY);
    private readonly Dictionary<int, (AudioClip? Clip, float Volume)> loops = [];

    /// <summary>Keep only the last this many one-shots, so a long headless run stays flat in memory.</summary>
    public int Capacity
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
            played.EnsureCapacity(value);
        }
    } = DEFAULT_CAPACITY;

    public int TotalPlayed { get; private set; }

    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => played;

    public IReadOnlyDictionary<int, (AudioClip? Clip, float Volume)> Loops => loops;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        TotalPlayed++;
        if (played.Count >= Capacity)
        {
            played.RemoveAt(0);
        }

        played.Add((clip, volume));
    }

    public void SetLoop(int sourceId, AudioClip? clip, float volume) => loops[sourceId] = (clip, volume);

    public void Clear()
    {
        played.Clear();
        TotalPlayed = 0;
    }
}
