using ZT.Platform.Routines;

namespace ZT.Platform.Services.Review;

/// <summary>A review request or launch in flight; a routine waits for it and then reads the outcome.</summary>
public sealed class ReviewOperation<T> : IPlatformOperation where T : class
{
    private volatile bool _done;

    public bool IsDone => _done;
    public ReviewErrorCode Error { get; private set; }
    public T Result { get; private set; }

    /// <summary>Ends the operation; called once by the SDK.</summary>
    public void Complete(ReviewErrorCode error, T result)
    {
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : null;
        _done = true;
    }
}
