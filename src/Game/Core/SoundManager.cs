using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.Core;

/// <summary>
/// The one place that plays sounds and vibrates: applies the volume setting and a distance falloff
/// measured from the character, and honours the vibration setting.
/// </summary>
public sealed class SoundManager : SingletonT<SoundManager>
{
    /// <summary>Falloff exponent per world unit: the volume halves about every 7.1 units.</summary>
    public const float POWER_MULTIPLIER = 0.14f;

    /// <summary>Quieter than this is not worth a voice.</summary>
    public const float MIN_VOLUME = 0.01f;

    /// <summary>The volume setting, 0..1, following the stored entry.</summary>
    public float volume = 1f;

    /// <summary>The vibration setting, following the stored entry.</summary>
    public bool isVibrations = true;

    private AudioSource? source;
    private FloatUserDataEntry? volumeEntry;
    private BoolUserDataEntry? vibrationsEntry;
    private Action<float>? onVolume;
    private Action<bool>? onVibrations;

    /// <summary>A sound emitted by <paramref name="source"/>, fainter the farther it is from the character.</summary>
    public static void PlayAudio(Component source, AudioClip? clip, float relativeVolume)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (GetInstance(source.World) is { } manager)
        {
            var distance = (source.Transform.Position2D - manager.Transform.Position2D).Length();
            manager.Play(distance, clip, relativeVolume);
        }
    }

    /// <summary>A sound with no place: buttons, the character itself.</summary>
    public static void PlayAudio(World world, AudioClip? clip, float relativeVolume) => GetInstance(world)?.Play(0f, clip, relativeVolume);

    /// <summary>The volume a sound would play at, or 0 when it falls under the floor.</summary>
    public static float AttenuatedVolume(float volume, float relativeVolume, float distanceFromSource)
    {
        var v = volume * relativeVolume * MathF.Pow(2f, -POWER_MULTIPLIER * distanceFromSource);
        return v > MIN_VOLUME ? v : 0f;
    }

    public static void VibrateLong(World world)
    {
        if (GetInstance(world) is { isVibrations: true })
        {
            Vibrator.VibrateLong(world);
        }
    }

    public static void VibrateShort(World world)
    {
        if (GetInstance(world) is { isVibrations: true })
        {
            Vibrator.VibrateShort(world);
        }
    }

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        // Null only in a world started without the data store (some tests): keep the defaults.
        volumeEntry = UserDataManager.Find(World)?.volume;
        if (volumeEntry != null)
        {
            volume = volumeEntry.Get();
            onVolume = v => volume = v;
            volumeEntry.AddOnChangeListener(onVolume);
        }

        vibrationsEntry = UserDataManager.Find(World)?.vibrations;
        if (vibrationsEntry != null)
        {
            isVibrations = vibrationsEntry.Get();
            onVibrations = v => isVibrations = v;
            vibrationsEntry.AddOnChangeListener(onVibrations);
        }
    }

    protected override void FixedUpdate()
    {
        // Positioned sounds are measured from the character.
        if (GameManager.GetInstance(World)?.character is { } character)
        {
            Transform.Position = character.Transform.Position;
        }
    }

    protected override void OnDestroy()
    {
        // The stored entries outlive this world; a dead manager must not keep listening.
        if (onVolume != null)
        {
            volumeEntry?.RemoveOnChangeListener(onVolume);
        }

        if (onVibrations != null)
        {
            vibrationsEntry?.RemoveOnChangeListener(onVibrations);
        }
    }

    private void Play(float distanceFromSource, AudioClip? clip, float relativeVolume)
    {
        if (clip == null)
        {
            return;
        }

        var v = AttenuatedVolume(volume, relativeVolume, distanceFromSource);
        if (v <= 0f)
        {
            return;
        }

        // One-shots overlap whatever is already playing.
        if (source != null)
        {
            source.PlayOneShot(clip, v);
        }
        else
        {
            World.Audio.PlayOneShot(clip, v);
        }
    }
}
