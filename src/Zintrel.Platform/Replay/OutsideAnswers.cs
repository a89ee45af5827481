namespace ZT.Platform.Replay;

/// <summary>Answers from outside the game that a run reads: an ad's reward and close, whether an ad was ready.</summary>
public enum OutsideAnswer : byte
{
    AdReward,
    AdClosed,
    AdReady,
    Count,
}

/// <summary>One change of an outside answer, as a run read it: in which of the run's frames, and to what.</summary>
public readonly record struct AnswerChange(int Frame, OutsideAnswer Kind, bool Value);

/// <summary>
/// Where the game reads what came from outside (SDK threads, the wall clock): recorded as the run reads it, and in a
/// replay answered from the file instead, so a re-run never waits on a service.
/// </summary>
/// <remarks>Frame thread only. Outside a run the live answer passes straight through.</remarks>
public sealed class OutsideAnswers
{
    private readonly bool[] _current = new bool[(int)OutsideAnswer.Count];
    private readonly List<AnswerChange> _recorded = new(64);
    private AnswerChange[] _replayed;
    private readonly int[] _cursor = new int[(int)OutsideAnswer.Count];
    private Mode _mode;

    private enum Mode { Off, Recording, Replaying }

    /// <summary>The run's frame now being played (1 for its first); the recorder and player keep it.</summary>
    internal int Frame;

    public bool Replaying => _mode == Mode.Replaying;

    /// <summary>The answer the game goes by: the live one, noted when it changes; in a replay the recorded one.</summary>
    public bool Read(OutsideAnswer kind, bool live)
    {
        int k = (int)kind;
        if ((uint)k >= (uint)_current.Length) return live;
        switch (_mode)
        {
            case Mode.Recording:
                if (live != _current[k])
                {
                    _recorded.Add(new AnswerChange(Frame, kind, live));
                    _current[k] = live;
                }
                return live;
            case Mode.Replaying:
                // the changes of earlier frames, then at most one of this frame's per read, as the run read them
                var all = _replayed;
                int c = _cursor[k];
                while (c < all.Length && (all[c].Kind != kind || all[c].Frame < Frame))
                {
                    if (all[c].Kind == kind) _current[k] = all[c].Value;
                    c++;
                }
                if (c < all.Length && all[c].Frame == Frame) { _current[k] = all[c].Value; c++; }
                _cursor[k] = c;
                return _current[k];
            default:
                return live;
        }
    }

    internal void StartRecording()
    {
        Reset(Mode.Recording);
        _recorded.Clear();
    }

    internal AnswerChange[] StopRecording()
    {
        var changes = _recorded.ToArray();
        Reset(Mode.Off);
        return changes;
    }

    internal void StartReplaying(AnswerChange[] changes)
    {
        Reset(Mode.Replaying);
        _replayed = changes;
    }

    internal void Stop() => Reset(Mode.Off);

    private void Reset(Mode mode)
    {
        _mode = mode;
        Frame = 0;
        Array.Clear(_current);
        Array.Clear(_cursor);
    }
}
