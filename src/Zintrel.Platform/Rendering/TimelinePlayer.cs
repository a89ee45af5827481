using ZT.Platform.Objects;

namespace ZT.Platform.Rendering;

/// <summary>Plays keyframed tracks over game time, handing each track's value to its listener every frame.</summary>
/// <remarks>
/// Play starts from 0, Pause keeps the time, Resume goes on from it, Stop rewinds. A looping timeline wraps
/// at its duration; one that does not loop holds its last values and stops there.
/// </remarks>
public sealed class TimelinePlayer : Component
{
    private readonly List<TimelineTrack> _tracks = new(2);
    private float _time;

    /// <summary>Length in seconds; 0 or less means "up to the last key of any track".</summary>
    public float Duration;

    public bool Loop;

    /// <summary>Starts playing from 0 every time the component goes live.</summary>
    public bool PlayOnActivation = true;

    public TimelineState State { get; private set; }

    public bool IsPlaying => State == TimelineState.Playing;

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>The length actually played: <see cref="Duration"/>, or the last key time when that is unset.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f) return Duration;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].EndTime);
            return end;
        }
    }

    /// <summary>Seconds into the timeline; setting it seeks and pushes the values at once.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, Length);
            Evaluate();
        }
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public void Play()
    {
        _time = 0f;
        State = TimelineState.Playing;
        Evaluate();
    }

    public void Pause()
    {
        if (State == TimelineState.Playing) State = TimelineState.Paused;
    }

    public void Resume()
    {
        if (State == TimelineState.Paused) State = TimelineState.Playing;
    }

    public void Stop()
    {
        State = TimelineState.Stopped;
        _time = 0f;
    }

    /// <summary>Pushes every track's value at the current time to its listener.</summary>
    public void Evaluate()
    {
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Evaluate(_time);
    }

    protected override void OnActivated()
    {
        if (PlayOnActivation) Play();
    }

    protected override void OnFrame()
    {
        if (State == TimelineState.Playing) Advance(Runtime.Clock.Delta);
    }

    private void Advance(float dt)
    {
        float length = Length;
        _time += dt;
        if (Loop && length > 0f)
        {
            if (_time >= length) _time %= length;
        }
        else if (_time >= length)
        {
            _time = length;
            State = TimelineState.Stopped;
        }
        Evaluate();
    }
}
