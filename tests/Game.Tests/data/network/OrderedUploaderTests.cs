/*
 * Pins down the order in which OrderedUploader sends profile states and other requests, using
 * senders that record each call and leave its reply pending. At most one item is in flight; states
 * uploaded meanwhile collapse into the newest one, while requests keep their call order and are
 * sent one by one. The first class covers uploads alone, the second the lane shared by uploads and
 * requests, including what a failed upload means for the requests behind it. Tests move the lane
 * forward by answering the entries of _sent in turn, since each answer may send the next item
 * before it returns.
 */
using R3;
using UserServices.Network;

namespace Tests.Data.Network;

public class OrderedUploaderTests
{
    private readonly List<(int State, PendingResult<Unit> Reply)> _sent = [];
    private readonly OrderedUploader<int> _uploader;

    /// <summary>
    /// The callback runs inside Upload when the lane is free, so a test can check _sent right after
    /// the call.
    /// </summary>
    public OrderedUploaderTests() => _uploader = new OrderedUploader<int>(state =>
    {
        var reply = new PendingResult<Unit>();
        _sent.Add((state, reply));
        return reply;
    });

    [Fact]
    public void Changes_made_while_one_upload_is_in_flight_coalesce_into_one_upload_of_the_newest()
    {
        using var first = new Recorder<Unit>(_uploader.Upload(1));
        using var second = new Recorder<Unit>(_uploader.Upload(2));
        using var third = new Recorder<Unit>(_uploader.Upload(3));
        // Only state 1 has gone. State 2 is replaced by 3 before it could be sent, yet its caller
        // is still waiting.
        Assert.Equal([1], _sent.Select(s => s.State));

        _sent[0].Reply.Succeed(Unit.Default);
        Assert.True(first.IsCompleted);
        Assert.False(third.IsCompleted);
        Assert.Equal([1, 3], _sent.Select(s => s.State));

        _sent[1].Reply.Succeed(Unit.Default);
        // The caller of state 2 is answered by the upload of state 3, because the newer state
        // stands in for the one that was never sent.
        Assert.Single(second.Values);
        Assert.Single(third.Values);
        Assert.False(_uploader.IsUploading);
    }

    [Fact]
    public void A_failed_upload_fails_its_waiters_and_the_newer_state_still_goes()
    {
        using var first = new Recorder<Unit>(_uploader.Upload(1));
        using var second = new Recorder<Unit>(_uploader.Upload(2));

        // The failure reaches only the waiters of state 1. State 2 is then sent at once, and its
        // own reply decides how its waiter ends.
        _sent[0].Reply.Fail(new NetworkRequestException("down"));

        Assert.Equal("down", first.Error?.Message);
        Assert.Equal([1, 2], _sent.Select(s => s.State));
        _sent[1].Reply.Succeed(Unit.Default);
        Assert.Single(second.Values);
    }

    [Fact]
    public void An_upload_after_the_last_reply_goes_at_once()
    {
        // Nobody subscribes to either upload in this test, so sending does not depend on a
        // subscription.
        _uploader.Upload(1);
        _sent[0].Reply.Succeed(Unit.Default);
        _uploader.Upload(2);
        Assert.Equal([1, 2], _sent.Select(s => s.State));
    }
}

public class OrderedUploaderLaneTests
{
    private readonly List<(string What, PendingResult<Unit> Reply)> _sent = [];
    private readonly OrderedUploader<int> _lane;
    /// <summary>
    /// Holds currently taken from the lane: the second constructor argument takes one and disposing
    /// its result gives it back. A value left above zero would mean a hold was leaked.
    /// </summary>
    private int _held;

    public OrderedUploaderLaneTests() => _lane = new OrderedUploader<int>(
        state => Reply("upload " + state),
        () =>
        {
            _held++;
            return Disposable.Create(() => _held--);
        });

    private PendingResult<Unit> Reply(string what)
    {
        var reply = new PendingResult<Unit>();
        _sent.Add((what, reply));
        return reply;
    }

    /// <summary>
    /// Queues a request whose reply the test controls. By default it depends on the stored state,
    /// so it may go only if the latest upload succeeded.
    /// </summary>
    private Observable<Unit> Rule(string name, bool needsStoredState = true) => _lane.Request(name, () => Reply(name), needsStoredState);

    private IEnumerable<string> Sent => _sent.Select(s => s.What);

    [Fact]
    public void A_request_waits_for_the_upload_in_flight_and_the_newer_one_queued_before_it()
    {
        _lane.Upload(1);
        _lane.Upload(2);
        using var rule = new Recorder<Unit>(Rule("rule"));
        // State 3 takes the place of state 2, which was queued ahead of the rule. It therefore
        // goes before the rule although it was made after it.
        _lane.Upload(3);
        Assert.Equal(["upload 1"], Sent);
        Assert.Equal(2, _held);

        _sent[0].Reply.Succeed(Unit.Default);
        Assert.Equal(["upload 1", "upload 3"], Sent);

        _sent[1].Reply.Succeed(Unit.Default);
        Assert.Equal(["upload 1", "upload 3", "rule"], Sent);
        // Holds cover the waiting, not the sending: they are all returned once the rule goes out,
        // although its reply is still pending.
        Assert.Equal(0, _held);

        // Made while the request is in flight: waits for its answer, which the next upload must carry.
        _lane.Upload(4);
        Assert.Equal(3, _sent.Count);
        _sent[2].Reply.Succeed(Unit.Default);
        Assert.Single(rule.Values);
        Assert.Equal(["upload 1", "upload 3", "rule", "upload 4"], Sent);
    }

    [Fact]
    public void Requests_go_one_at_a_time_in_call_order_and_a_refused_one_lets_the_next_go()
    {
        using var first = new Recorder<Unit>(Rule("first"));
        using var second = new Recorder<Unit>(Rule("second"));
        Assert.Equal(["first"], Sent);

        // A refused request is not a failed upload. Its own caller gets the error, and the next
        // request goes even though it depends on the stored state.
        _sent[0].Reply.Fail(new NetworkRequestException("Not enough stamina"));
        Assert.Equal("Not enough stamina", first.Error?.Message);
        Assert.Equal(["first", "second"], Sent);
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void With_nothing_in_flight_a_request_goes_at_once_and_delivers_its_reply()
    {
        // A request may reply with a type other than Unit, and its value reaches the caller
        // unchanged.
        var reply = new PendingResult<int>();
        using var rule = new Recorder<int>(_lane.Request("rule", () => reply, true));
        Assert.Equal(0, _held);

        reply.Succeed(7);
        Assert.Equal([7], rule.Values);
        Assert.Null(rule.Error);
    }

    /// <summary>
    /// With needsStoredState true the request would be judged against a profile the backend never
    /// received, so it fails unsent. With false it needs only its place in the order and goes after
    /// the failure.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void After_a_failed_upload_a_rule_request_is_refused_unsent_and_an_ordered_one_still_goes(bool needsStoredState, bool sent)
    {
        using var upload = new Recorder<Unit>(_lane.Upload(1));
        using var request = new Recorder<Unit>(Rule("request", needsStoredState));

        _sent[0].Reply.Fail(new NetworkRequestException("HTTP/1.1 500 Internal Server Error\n"));

        Assert.Equal("HTTP/1.1 500 Internal Server Error\n", upload.Error?.Message);
        Assert.Equal(sent, Sent.Contains("request"));
        Assert.Equal(!sent, request.Error != null);
        // The refusal quotes the upload's own error after a fixed prefix, so the caller can see
        // the cause.
        if (!sent)
            Assert.Equal("Unable to send request. Reason: the upload before it failed: HTTP/1.1 500 Internal Server Error\n", request.Error!.Message);
        Assert.Equal(0, _held);
    }

    [Fact]
    public void A_newer_upload_queued_behind_the_failed_one_goes_first_and_when_answered_lets_the_request_go()
    {
        _lane.Upload(1);
        _lane.Upload(2);
        using var rule = new Recorder<Unit>(Rule("rule"));

        // The rule is not refused yet, because state 2 is still ahead of it. The outcome of that
        // newer upload decides, and its success clears the earlier failure.
        _sent[0].Reply.Fail(new NetworkRequestException("timed out"));
        Assert.Equal(["upload 1", "upload 2"], Sent);

        _sent[1].Reply.Succeed(Unit.Default);
        Assert.Equal(["upload 1", "upload 2", "rule"], Sent);
        Assert.False(rule.IsCompleted);
    }

    [Fact]
    public void A_refusal_lasts_until_an_upload_succeeds_and_is_never_a_resend()
    {
        _lane.Upload(1);
        _sent[0].Reply.Fail(new NetworkRequestException("down"));
        // Nothing is in flight any more, but the failure is remembered, so the refusal comes at
        // once. It also sends nothing: neither the request nor state 1 again.
        using var refused = new Recorder<Unit>(Rule("refused"));
        Assert.NotNull(refused.Error);
        Assert.Single(_sent);

        _lane.Upload(2);
        _sent[1].Reply.Succeed(Unit.Default);
        using var rule = new Recorder<Unit>(Rule("rule"));
        // The refused request is missing from the list: a later successful upload lets new
        // requests through but does not revive old ones.
        Assert.Equal(["upload 1", "upload 2", "rule"], Sent);
    }
}
