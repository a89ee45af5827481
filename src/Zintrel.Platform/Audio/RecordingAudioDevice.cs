using ZT.Platform.Loop;

namespace ZT.Platform.Audio;

/// <summary>The headless host's audio device: plays nothing, records every request with its clip name.</summary>
/// <remarks>
/// A once-played voice counts as playing for its clip's length of the clock (the runtime's unscaled
/// time unless one is given), so sources behave as they would with a sound card.
/// </remarks>
public sealed class RecordingAudioDevice : IAudioDevice
{
    // a long soak must not grow without bound; tests look at the recent past
    private const int MaxEvents = 4096;

    private readonly Func<double> _clock;
    private readonly List<AudioEvent> _events = new(64);
    private readonly List<Voice> _voices = new(8);
    private int _nextId;

    public RecordingAudioDevice(Func<double> clock = null)
    {
        _clock = clock ?? (static () => GameRuntime.Current?.Clock.UnscaledTime ?? 0);
    }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events.ToArray();

    /// <summary>Clip names of the effects played once, oldest first.</summary>
    public IReadOnlyList<string> OneShots => Names(AudioEventKind.PlayedOnce);

    /// <summary>Clip names of the loops started, oldest first.</summary>
    public IReadOnlyList<string> LoopsStarted => Names(AudioEventKind.LoopStarted);

    public void Clear() => _events.Clear();

    public int StartLoop(AudioClip clip, float volume) => Start(clip, volume, loop: true);

    public int PlayOnce(AudioClip clip, float volume) => Start(clip, volume, loop: false);

    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        v.Volume = volume;
        _voices[i] = v;
        Record(AudioEventKind.VolumeChanged, v, volume);
    }

    public void Pause(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0 || _voices[i].Paused) return;
        var v = _voices[i];
        v.Paused = true;
        v.PlayedBeforePause = _clock() - v.StartedAt;
        _voices[i] = v;
        Record(AudioEventKind.Paused, v, v.Volume);
    }

    public void Resume(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0 || !_voices[i].Paused) return;
        var v = _voices[i];
        v.Paused = false;
        v.StartedAt = _clock() - v.PlayedBeforePause;
        _voices[i] = v;
        Record(AudioEventKind.Resumed, v, v.Volume);
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        _voices.RemoveAt(i);
        Record(AudioEventKind.Stopped, v, v.Volume);
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 && !_voices[i].Paused;
    }

    /// <summary>The volume a voice plays at now; NaN when the voice is unknown or over.</summary>
    public float VolumeOf(int voice)
    {
        int i = IndexOf(voice);
        return i < 0 ? float.NaN : _voices[i].Volume;
    }

    /// <summary>Clip names of the voices sounding now (paused ones included), in start order.</summary>
    public IReadOnlyList<string> Sounding()
    {
        Prune();
        var names = new List<string>(_voices.Count);
        foreach (var v in _voices) names.Add(v.Clip);
        return names;
    }

    private int Start(AudioClip clip, float volume, bool loop)
    {
        if (clip == null) return 0;
        Prune();
        var v = new Voice
        {
            Id = ++_nextId,
            Clip = clip.Name,
            Length = clip.Length,
            Loop = loop,
            Volume = volume,
            StartedAt = _clock(),
        };
        _voices.Add(v);
        Record(loop ? AudioEventKind.LoopStarted : AudioEventKind.PlayedOnce, v, volume);
        return v.Id;
    }

    /// <summary>Index of a voice that still sounds; voices that reached their end are dropped first.</summary>
    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id != voice) continue;
            if (Ended(_voices[i])) { _voices.RemoveAt(i); return -1; }
            return i;
        }
        return -1;
    }

    private void Prune()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (Ended(_voices[i])) _voices.RemoveAt(i);
    }

    private bool Ended(in Voice v) => !v.Loop && !v.Paused && _clock() - v.StartedAt >= v.Length;

    private void Record(AudioEventKind kind, in Voice v, float volume)
    {
        if (_events.Count >= MaxEvents) _events.RemoveRange(0, MaxEvents / 2);
        _events.Add(new AudioEvent(kind, v.Id, v.Clip, volume));
    }

    private List<string> Names(AudioEventKind kind)
    {
        var names = new List<string>();
        foreach (var e in _events) if (e.Kind == kind) names.Add(e.Clip);
        return names;
    }

    private struct Voice
    {
        public int Id;
        public string Clip;
        public float Length;
        public bool Loop;
        public float Volume;
        public double StartedAt;
        public bool Paused;
        public double PlayedBeforePause;
    }
}
