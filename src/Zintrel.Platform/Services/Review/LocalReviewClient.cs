namespace ZT.Platform.Services.Review;

/// <summary>One review client of the local store: permits come at the end of the frame; a permit opens the star dialog once.</summary>
internal sealed class LocalReviewClient : IReviewClient
{
    private readonly LocalReviewService _service;
    private readonly HashSet<string> _used = new();

    public LocalReviewClient(LocalReviewService service) { _service = service; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var info = new ReviewInfo { Token = Guid.NewGuid().ToString("N"), IssuedUtc = DateTime.UtcNow };
        // answered once the player's last rating is known, so that a launch with it can tell whether they rated
        _service.WhenRead(() => _service.Results.Post(() => op.Complete(_service.IsAvailable ? ReviewErrorCode.NoError : ReviewErrorCode.ErrorUnknown, info)));
        return op;
    }

    /// <summary>Like a store, shows nothing for a spent permit, to a player who already rated, or while the dialog is up.</summary>
    public ReviewOperation<ReviewLaunchResult> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewLaunchResult>();
        bool fresh = info != null && _used.Add(info.Token);
        if (!fresh || !_service.IsAvailable || _service.LastRating.HasValue || _service.IsShowing)
        {
            _service.Results.Post(() => op.Complete(ReviewErrorCode.NoError, ReviewLaunchResult.Handled));
            return op;
        }
        _service.Overlay.Show(ReviewDialog.ScreenName, modal: true,
            screen => ReviewDialog.Build(screen,
                stars => { _service.SaveRating(stars); _service.Overlay.Close(); },
                () => _service.Overlay.Close()),
            () => op.Complete(ReviewErrorCode.NoError, ReviewLaunchResult.Handled));
        return op;
    }
}
