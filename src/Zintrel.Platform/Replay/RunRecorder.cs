using System.Globalization;
using System.Security.Cryptography;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Loop;

namespace ZT.Platform.Replay;

/// <summary>Records one run as it is played: each frame's delta and input snapshot, and the outside answers it read.</summary>
public sealed class RunRecorder : IFrameObserver
{
    private readonly GameRuntime _runtime;
    private readonly OutsideAnswers _answers;
    private readonly TapeWriter _tape = new();
    private readonly ReplayBody _body;
    private readonly double _startTime;
    private bool _stopped;

    private RunRecorder(GameRuntime runtime, int seed, bool autoplay, string settings)
    {
        _runtime = runtime;
        Seed = seed;
        Autoplay = autoplay;
        RunId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var clock = runtime.Clock;
        _startTime = clock.Time;
        _body = new ReplayBody
        {
            Settings = settings ?? "",
            StartTime = clock.Time,
            StartUnscaledTime = clock.UnscaledTime,
            StartFrame = clock.FrameCount,
            StartDelta = clock.Delta,
            StartUnscaledDelta = clock.UnscaledDelta,
            PhysicsAccumulator = runtime.PhysicsAccumulator,
        };
        _answers = AnswersOf(runtime);
        _answers.StartRecording();
        runtime.FrameObserver = this;
    }

    /// <summary>Starts recording a run whose scene is being built now, in this frame.</summary>
    public static RunRecorder Begin(GameRuntime runtime, int seed, bool autoplay, string settings) => new(runtime, seed, autoplay, settings);

    /// <summary>The runtime's outside answers, made on first use.</summary>
    public static OutsideAnswers AnswersOf(GameRuntime runtime)
    {
        var answers = runtime.Services.Get<OutsideAnswers>();
        if (answers == null) runtime.Services.Set(answers = new OutsideAnswers());
        return answers;
    }

    public string RunId { get; }
    public int Seed { get; }
    public bool Autoplay { get; }
    public int Frames => _tape.Frames;
    public bool Stopped => _stopped;

    public void Observe(InputState input, float unscaledDelta)
    {
        if (_stopped) return;
        _tape.Write(input, unscaledDelta);
        _answers.Frame = _tape.Frames;
    }

    /// <summary>Ends the recording (the run left its scene, or the game is closing) and gives the file's parts.</summary>
    public (ReplayHeader Header, ReplayBody Body) Finish(int score, int meals)
    {
        if (!_stopped)
        {
            _stopped = true;
            if (_runtime.FrameObserver == this) _runtime.FrameObserver = null;
            _body.Answers = _answers.StopRecording();
            _body.Tape = _tape.Bytes.ToArray();
            _body.Frames = _tape.Frames;
        }
        var header = new ReplayHeader
        {
            RunId = RunId,
            Build = BuildInfo.BuildId,
            Seed = Seed,
            Autoplay = Autoplay,
            Score = score,
            Meals = meals,
            Frames = _body.Frames,
            Seconds = Math.Round(_runtime.Clock.Time - _startTime, 6),
            EndedAt = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        };
        return (header, _body);
    }
}

/// <summary>Plays a recorded run into a runtime: its clock, input and outside answers come from the file.</summary>
public sealed class RunPlayer : IInputSource
{
    private readonly ReplayBody _body;
    private TapeReader _tape;
    private OutsideAnswers _answers;

    public RunPlayer(ReplayHeader header, ReplayBody body)
    {
        Header = header;
        _body = body;
    }

    public ReplayHeader Header { get; }
    public ReplayBody Body => _body;
    public bool Started => _tape != null;
    public int Remaining => _tape?.Remaining ?? _body.Frames;
    public int Played => _tape?.Read ?? 0;

    /// <summary>Takes over the runtime as the run's scene is built: the clock and physics as the run had them, the file's input.</summary>
    public void Begin(GameRuntime runtime)
    {
        runtime.Clock.Restore(_body.StartTime, _body.StartUnscaledTime, _body.StartFrame, _body.StartDelta, _body.StartUnscaledDelta);
        runtime.PhysicsAccumulator = _body.PhysicsAccumulator;
        runtime.InputSource = this;
        _answers = RunRecorder.AnswersOf(runtime);
        _answers.StartReplaying(_body.Answers);
        _tape = new TapeReader(_body.Tape, _body.Frames);
    }

    /// <summary>The delta of the next recorded frame; the frame's input follows when the runtime polls.</summary>
    public float NextDelta()
    {
        float delta = _tape.NextDelta();
        _answers.Frame = _tape.Read;
        return delta;
    }

    public void Poll(InputState state, long frame) => _tape?.Apply(state);

    /// <summary>True when the tape was read to its last byte, as a whole recording is.</summary>
    public bool TapeAtEnd => _tape != null && _tape.Remaining == 0 && _tape.AtEnd;

    public void Stop() => _answers?.Stop();
}
