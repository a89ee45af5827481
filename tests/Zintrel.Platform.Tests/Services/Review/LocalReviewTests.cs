/*
 * Drives the local review client through a simulated services world: ask for a permit, spend it on
 * a launch, then answer the star dialog by click or key. A request is answered in a later frame,
 * so the tests run bed.Frame() between a call and its check, while a click or key on the open
 * dialog ends the launch without another frame. Ratings live in the world's folder, which lets a
 * second world on that folder see them.
 */
using ZT.Platform.Input;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.Tests.Services.GameServices;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services.Review;

public class LocalReviewTests
{
    /// <summary>
    /// Takes a request to its end in exactly one frame and returns the permit. It also succeeds
    /// after a rating was given, so a refusal to ask shows only at launch.
    /// </summary>
    private static ReviewInfo Permit(ServicesWorld bed, IReviewClient client)
    {
        var request = client.RequestReviewFlow();
        Assert.False(request.IsDone); // the store answers later, never inside the call
        bed.Frame();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        return request.Result;
    }

    [Fact]
    public void A_permit_opens_the_star_dialog_which_keeps_the_rating_and_ends_the_launch()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        using (var bed = new ServicesWorld(dir))
        {
            var client = bed.Review.CreateClient();
            var launch = client.LaunchReviewFlow(Permit(bed, client));
            bed.Frame();
            Assert.True(bed.Review.IsShowing);
            Assert.False(launch.IsDone);

            bed.Click("Star4");
            Assert.True(launch.IsDone);
            Assert.False(bed.Review.IsShowing);
            Assert.Equal(4, bed.Review.LastRating);
        }
        // The first world is already disposed here, so the 4 can only come from what it stored in
        // the folder.
        using var next = new ServicesWorld(dir);
        Assert.Equal(4, next.Review.LastRating);
    }

    [Theory]
    [InlineData("NotNow")]
    [InlineData("Escape")]
    public void Declining_keeps_no_rating_and_a_later_permit_asks_again(string how)
    {
        using var bed = new ServicesWorld();
        var client = bed.Review.CreateClient();
        var launch = client.LaunchReviewFlow(Permit(bed, client));
        bed.Frame();
        if (how == "Escape") bed.Key(Key.Escape);
        else bed.Click("CloseButton");
        Assert.True(launch.IsDone);
        Assert.Null(bed.Review.LastRating);

        // The first permit is spent, so a new one is needed; the dialog opening again shows that
        // declining does not count as a rating.
        client.LaunchReviewFlow(Permit(bed, client));
        bed.Frame();
        Assert.True(bed.Review.IsShowing);
    }

    [Theory]
    [InlineData("spent permit")]
    [InlineData("already rated")]
    [InlineData("no permit")]
    public void The_store_ends_a_launch_at_once_without_a_dialog_when_it_will_not_ask(string why)
    {
        using var bed = new ServicesWorld();
        var client = bed.Review.CreateClient();
        var info = Permit(bed, client);
        if (why == "spent permit")
        {
            client.LaunchReviewFlow(info);
            bed.Frame();
            bed.Click("CloseButton");
        }
        if (why == "already rated")
        {
            client.LaunchReviewFlow(info);
            bed.Frame();
            bed.Click("Star5");
            // A fresh permit rules out a spent one as the cause, leaving the stored rating as the
            // only reason for no dialog.
            info = Permit(bed, client);
        }

        var launch = client.LaunchReviewFlow(why == "no permit" ? null : info);
        bed.Frame();
        Assert.True(launch.IsDone);
        Assert.False(bed.Review.IsShowing);
    }

    [Fact]
    public void Without_usable_storage_a_request_fails()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        // A folder sitting where the database file belongs keeps it from being opened as a file.
        Directory.CreateDirectory(Path.Combine(dir, ServicesDatabase.FileName));
        using var bed = new ServicesWorld(dir);
        var request = bed.Review.CreateClient().RequestReviewFlow();
        bed.Frame();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.ErrorUnknown, request.Error);
        Assert.Null(request.Result);
    }
}
