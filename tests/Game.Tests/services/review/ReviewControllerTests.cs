/*
 * Drives the review prompt from the finished tutorial down to the store call, on a fixture whose
 * user, content, clock and frames are under test control. ReviewController watches the user's
 * tutorial flag and goes through a handler, while the other tests call the handlers directly. The
 * handlers share ReviewService, and the review time on the user is the state that the pause is
 * measured from. Subscribing starts the work, but its result is read only after frames have been
 * advanced by hand.
 */
using Platform.Sdk;
using R3;
using UserModels;
using UserServices;
using UserServices.Review;

namespace Tests.Services.Review;

public class ReviewControllerTests
{
    /// <summary>
    /// Written into the content settings as the attempt period, in milliseconds, so the theory rows
    /// can sit exactly on its edge.
    /// </summary>
    private const long Pause = 1_000_000;

    private static ServiceFixture Fixture(bool tutorialCompleted)
    {
        var fixture = new ServiceFixture();
        fixture.Content.Settings!.reviewAttemptPeriodMs = Pause;
        fixture.Apply(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted } });
        return fixture;
    }

    private static void Frames(ServiceFixture fixture, int count)
    {
        for (var i = 0; i < count; i++)
            fixture.Frames.Advance();
    }

    [Fact]
    public void The_tutorial_already_completed_asks_nothing_its_completion_during_the_run_asks_the_store()
    {
        var fixture = Fixture(tutorialCompleted: true);
        var store = new StoreReviewSdk(fixture.Frames, fixture.Time);
        var controller = new ReviewController(new AndroidReviewHandler(new ReviewService(fixture.User, fixture.Content, fixture.Clock, fixture.Frames), store, fixture.Frames), fixture.User);
        using var group = controller.Init();
        // These frames give a wrong request time to show up before the zero is asserted.
        Frames(fixture, 3);
        Assert.Equal(0, store.RequestCount);

        // The fixture starts completed, so the flag has to drop to false first for the next patch
        // to be a real change to completed.
        fixture.Apply(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = false } });
        fixture.Apply(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
        Frames(fixture, 4);

        Assert.Equal((1, 1), (store.RequestCount, store.LaunchCount));
        Assert.Equal(fixture.Now, fixture.User.Review.ReviewTime.CurrentValue);
    }

    /// <summary>
    /// The edge is inclusive: 999,999 ms after the last review is refused, 1,000,000 ms is allowed.
    /// </summary>
    [Theory]
    [InlineData(Pause - 1, false)]
    [InlineData(Pause, true)]
    public void The_store_is_asked_again_only_once_the_pause_after_the_last_review_is_over(long sinceLast, bool asks)
    {
        var fixture = Fixture(tutorialCompleted: true);
        fixture.Apply(new UserModelPatch { review = new UserReviewPatch { reviewTime = fixture.Now - sinceLast } });
        var store = new StoreReviewSdk(fixture.Frames, fixture.Time);
        var handler = new AndroidReviewHandler(new ReviewService(fixture.User, fixture.Content, fixture.Clock, fixture.Frames), store, fixture.Frames);
        // Starts null so that a check which never answers fails both rows, including the one
        // expecting false.
        bool? answer = null;

        using var check = handler.CheckReview().Subscribe(a => answer = a);
        Frames(fixture, 1);

        Assert.Equal(asks, answer);
        Assert.Equal(asks ? 1 : 0, store.RequestCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_handlers_stamp_the_review_whatever_the_player_answers(bool confirmed)
    {
        var fixture = Fixture(tutorialCompleted: true);
        var service = new ReviewService(fixture.User, fixture.Content, fixture.Clock, fixture.Frames);
        var opened = 0;
        IReviewHandler[] handlers =
        [
            new IOSReviewHandler(service, () => { opened++; return Observable.Return(confirmed); }, fixture.Frames),
            new DummyReviewHandler(service, () => { opened++; return Observable.Return(confirmed); }, fixture.Frames),
        ];

        foreach (var handler in handlers)
        {
            // Clears the stamp left by the previous handler, which would otherwise satisfy the
            // assertion for the next one.
            fixture.Apply(new UserModelPatch { review = new UserReviewPatch { reviewTime = 0 } });
            using var show = handler.ShowReview().Subscribe();
            Frames(fixture, 1);
            Assert.Equal(fixture.Now, fixture.User.Review.ReviewTime.CurrentValue);
        }
        Assert.Equal(2, opened);
    }
}
