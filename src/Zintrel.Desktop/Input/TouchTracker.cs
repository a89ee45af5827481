using System.Numerics;
using ZT.Platform.Input;

namespace ZT.Desktop.Input;

/// <summary>Gives raw touch points (id and position per frame) their phases by comparing with the last frame.</summary>
internal sealed class TouchTracker
{
    private readonly int[] _ids = new int[InputState.MaxTouches];
    private readonly Vector2[] _positions = new Vector2[InputState.MaxTouches];
    private readonly int[] _nextIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _nextPositions = new Vector2[InputState.MaxTouches];
    private int _count;
    private int _nextCount;

    public bool Any => _count > 0;

    /// <summary>Starts a frame's points; add each with <see cref="Add"/>, then call <see cref="End"/>.</summary>
    public void Begin() => _nextCount = 0;

    public void Add(InputState state, int id, Vector2 position)
    {
        if (_nextCount >= _nextIds.Length) return;
        int previous = IndexOf(id);
        var touch = new Touch { FingerId = id, Position = position };
        if (previous < 0)
        {
            touch.Phase = TouchPhase.Began;
        }
        else
        {
            touch.DeltaPosition = position - _positions[previous];
            touch.Phase = touch.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        state.AddTouch(touch);
        _nextIds[_nextCount] = id;
        _nextPositions[_nextCount] = position;
        _nextCount++;
    }

    /// <summary>Ends the points that were there last frame and are gone now, where they were last seen.</summary>
    public void End(InputState state)
    {
        for (int i = 0; i < _count; i++)
        {
            if (Array.IndexOf(_nextIds, _ids[i], 0, _nextCount) >= 0) continue;
            state.AddTouch(new Touch { FingerId = _ids[i], Phase = TouchPhase.Ended, Position = _positions[i] });
        }
        Array.Copy(_nextIds, _ids, _nextCount);
        Array.Copy(_nextPositions, _positions, _nextCount);
        _count = _nextCount;
    }

    private int IndexOf(int id) => Array.IndexOf(_ids, id, 0, _count);
}
