using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Audio;

/// <summary>
/// Plays the engine's PCM clips through raylib. One-shots take a free voice from a small pool of sound
/// aliases per clip, so the same sound can overlap itself; loops stream from an in-memory WAV so they
/// wrap without a gap. Without a sound device every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; a fifth steals the oldest.</summary>
    private const int VoicesPerClip = 4;

    private readonly List<Voices> loaded = [];
    private readonly Dictionary<int, Loop> loops = [];
    private readonly List<int> finished = [];

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No sound device: the game plays silently");
        }
    }

    public bool IsReady { get; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsReady || clip.Samples.Length == 0)
        {
            return;
        }

        var voices = clip.HostData as Voices ?? Load(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void SetLoop(int sourceId, AudioClip? clip, float volume)
    {
        if (!IsReady)
        {
            return;
        }

        loops.TryGetValue(sourceId, out var loop);
        if (loop != null && !ReferenceEquals(loop.Clip, clip))
        {
            loop.Dispose();
            loops.Remove(sourceId);
            loop = null;
        }

        if (clip == null || clip.Samples.Length == 0)
        {
            return;
        }

        if (loop == null)
        {
            loop = new Loop(clip);
            loops[sourceId] = loop;
            Raylib.PlayMusicStream(loop.Music);
        }

        // Volume 0 keeps the loop running silently, so it stays in step when it comes back.
        Raylib.SetMusicVolume(loop.Music, volume);
    }

    /// <summary>Feeds the looping streams; once per frame.</summary>
    public void Update()
    {
        foreach (var (id, loop) in loops)
        {
            Raylib.UpdateMusicStream(loop.Music);
            if (!Raylib.IsMusicStreamPlaying(loop.Music))
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            loops[id].Dispose();
            loops.Remove(id);
        }

        finished.Clear();
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var loop in loops.Values)
        {
            loop.Dispose();
        }

        loops.Clear();
        foreach (var voices in loaded)
        {
            voices.Dispose();
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voices Load(AudioClip clip)
    {
        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            // In Raylib-cs 7 SampleCount counts frames; ours are mono, so frames and samples agree.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Voices(sound);
        clip.HostData = voices;
        loaded.Add(voices);
        return voices;
    }

    /// <summary>A clip's sound and its aliases: aliases share the samples, each plays on its own.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly Sound[] sounds = new Sound[VoicesPerClip];
        private int next;

        public Voices(Sound sound)
        {
            sounds[0] = sound;
            for (var i = 1; i < sounds.Length; i++)
            {
                sounds[i] = Raylib.LoadSoundAlias(sound);
            }
        }

        public Sound Next()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                var candidate = (next + i) % sounds.Length;
                if (!Raylib.IsSoundPlaying(sounds[candidate]))
                {
                    next = (candidate + 1) % sounds.Length;
                    return sounds[candidate];
                }
            }

            // All busy: restart the one that has played longest.
            var oldest = sounds[next];
            next = (next + 1) % sounds.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Dispose()
        {
            for (var i = 1; i < sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
        }
    }

    /// <summary>A looping clip streamed from a WAV image in native memory, which raylib reads as it plays.</summary>
    private sealed class Loop : IDisposable
    {
        private readonly nint wav;
        private readonly Music music;

        public Loop(AudioClip clip)
        {
            Clip = clip;
            var bytes = WaveFile.Encode(clip.Samples, clip.SampleRate);
            wav = (nint)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)wav, bytes.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav, bytes.Length);
            }

            music.Looping = true;
        }

        public AudioClip Clip { get; }

        public Music Music => music;

        public void Dispose()
        {
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free((void*)wav);
        }
    }
}

/// <summary>16-bit mono PCM as a RIFF WAVE file image.</summary>
internal static class WaveFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        }

        return bytes;
    }
}
