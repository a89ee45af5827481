using Raylib_cs;
using ZT.Platform.Audio;
using ZT.Platform.Diagnostics;

namespace ZT.Desktop.Audio;

/// <summary>The sound card through Raylib: loops streamed from their samples, effects as sounds made from wave data.</summary>
/// <remarks>
/// The host calls <see cref="Update"/> once a frame to refill the streams. Everything is done on the
/// frame thread; when the device is not ready (or disposed) every call quietly does nothing.
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Frames per stream half-buffer: about 0.37 s, so a long frame (a scene being built) never runs a stream dry.
    private const int StreamChunk = 16384;
    // Raylib plays one instance per sound; aliases let the same effect overlap itself a few times.
    private const int InstancesPerClip = 4;

    private readonly List<StreamVoice> _streams = new(2);
    private readonly Dictionary<AudioClip, SoundInstances> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, StreamVoice> _streamById = new();
    private readonly Dictionary<int, (SoundInstances Sounds, int Slot)> _soundById = new();
    private int _nextId;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the audio device; null when there is none (no sound card), and the game plays in silence.</summary>
    public static RaylibAudioDevice TryCreate()
    {
        try
        {
            NativeLogRoute.Install();
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Runtime("audio: no playback device, the game plays in silence");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            return new RaylibAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            Log.Runtime("audio: raylib could not be loaded ({0}), the game plays in silence", e.Message);
            return null;
        }
    }

    private bool Ready => !_disposed && Raylib.IsAudioDeviceReady();

    public int StartLoop(AudioClip clip, float volume)
    {
        if (!Ready || clip == null || clip.Frames == 0) return 0;
        var stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return 0;
        var voice = new StreamVoice { Id = ++_nextId, Clip = clip, Stream = stream };
        Raylib.SetAudioStreamVolume(stream, volume);
        Feed(voice);
        Raylib.PlayAudioStream(stream);
        _streams.Add(voice);
        _streamById[voice.Id] = voice;
        return voice.Id;
    }

    public int PlayOnce(AudioClip clip, float volume)
    {
        if (!Ready || clip == null || clip.Frames == 0) return 0;
        var sounds = SoundsOf(clip);
        if (sounds == null) return 0;
        int slot = sounds.FreeSlot();
        if (sounds.Voices[slot] != 0) _soundById.Remove(sounds.Voices[slot]);
        int id = ++_nextId;
        sounds.Voices[slot] = id;
        sounds.Paused[slot] = false;
        _soundById[id] = (sounds, slot);
        var sound = sounds.Instances[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Ready) return;
        if (_streamById.TryGetValue(voice, out var s)) Raylib.SetAudioStreamVolume(s.Stream, volume);
        else if (_soundById.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sounds.Instances[v.Slot], volume);
    }

    public void Pause(int voice)
    {
        if (!Ready) return;
        if (_streamById.TryGetValue(voice, out var s))
        {
            s.Paused = true;
            Raylib.PauseAudioStream(s.Stream);
        }
        else if (_soundById.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Sounds.Instances[v.Slot]))
        {
            v.Sounds.Paused[v.Slot] = true;
            Raylib.PauseSound(v.Sounds.Instances[v.Slot]);
        }
    }

    public void Resume(int voice)
    {
        if (!Ready) return;
        if (_streamById.TryGetValue(voice, out var s))
        {
            if (!s.Paused) return;
            s.Paused = false;
            Feed(s);
            Raylib.ResumeAudioStream(s.Stream);
        }
        else if (_soundById.TryGetValue(voice, out var v) && v.Sounds.Paused[v.Slot])
        {
            v.Sounds.Paused[v.Slot] = false;
            Raylib.ResumeSound(v.Sounds.Instances[v.Slot]);
        }
    }

    public void Stop(int voice)
    {
        if (!Ready) return;
        if (_streamById.Remove(voice, out var s))
        {
            _streams.Remove(s);
            Raylib.StopAudioStream(s.Stream);
            Raylib.UnloadAudioStream(s.Stream);
        }
        else if (_soundById.Remove(voice, out var v))
        {
            v.Sounds.Voices[v.Slot] = 0;
            v.Sounds.Paused[v.Slot] = false;
            Raylib.StopSound(v.Sounds.Instances[v.Slot]);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!Ready) return false;
        if (_streamById.TryGetValue(voice, out var s)) return !s.Paused;
        return _soundById.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Sounds.Instances[v.Slot]);
    }

    /// <summary>Refills the streams' played half-buffers; call once per frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        foreach (var s in _streams) if (!s.Paused) Feed(s);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var s in _streams)
            {
                Raylib.StopAudioStream(s.Stream);
                Raylib.UnloadAudioStream(s.Stream);
            }
            foreach (var sounds in _sounds.Values) sounds.Unload();
            Raylib.CloseAudioDevice();
        }
        _streams.Clear();
        _streamById.Clear();
        _sounds.Clear();
        _soundById.Clear();
        _disposed = true;
    }

    /// <summary>Copies the next stretch of the clip, wrapping at its end, into each half-buffer that has been played.</summary>
    private static void Feed(StreamVoice v)
    {
        // at most both halves: at the start, or after a stall
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Stream); guard++)
        {
            var samples = v.Clip.Samples;
            int filled = 0;
            while (filled < StreamChunk)
            {
                int run = Math.Min(StreamChunk - filled, samples.Length - v.Cursor);
                Array.Copy(samples, v.Cursor, v.Chunk, filled, run);
                filled += run;
                v.Cursor += run;
                if (v.Cursor >= samples.Length) v.Cursor = 0;
            }
            fixed (float* data = v.Chunk) Raylib.UpdateAudioStream(v.Stream, data, StreamChunk);
        }
    }

    private SoundInstances SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sounds)) return sounds;
        // raylib frees wave data with its own allocator, so it must come from MemAlloc
        uint bytes = (uint)(clip.Frames * sizeof(float));
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = AudioClip.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = Raylib.MemAlloc(bytes),
        };
        if (wave.Data == null) return null;
        fixed (float* src = clip.Samples) Buffer.MemoryCopy(src, wave.Data, bytes, bytes);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        _sounds[clip] = sounds = new SoundInstances(sound);
        return sounds;
    }

    private sealed class StreamVoice
    {
        public int Id;
        public AudioClip Clip;
        public AudioStream Stream;
        public int Cursor;
        public bool Paused;
        public readonly float[] Chunk = new float[StreamChunk];
    }

    /// <summary>One clip's sound and its aliases, each slot remembering the voice it plays.</summary>
    private sealed class SoundInstances
    {
        public readonly List<Sound> Instances = new(InstancesPerClip);
        public readonly int[] Voices = new int[InstancesPerClip];
        public readonly bool[] Paused = new bool[InstancesPerClip];

        public SoundInstances(Sound sound) => Instances.Add(sound);

        /// <summary>A slot that is silent, a new alias, or failing both the one started longest ago.</summary>
        public int FreeSlot()
        {
            for (int i = 0; i < Instances.Count; i++)
                if (!Paused[i] && !Raylib.IsSoundPlaying(Instances[i])) return i;
            if (Instances.Count < InstancesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(Instances[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    Instances.Add(alias);
                    return Instances.Count - 1;
                }
            }
            int oldest = 0;
            for (int i = 1; i < Instances.Count; i++) if (Voices[i] < Voices[oldest]) oldest = i;
            return oldest;
        }

        public void Unload()
        {
            for (int i = Instances.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(Instances[i]);
            Raylib.UnloadSound(Instances[0]);
        }
    }
}
