using R3;
using UserServices.Network;

namespace Tests.Data.Network;

public class OrderedUploaderTests
{
    private readonly List<(int State, PendingResult<Unit> Reply)> _sent = [];
    private readonly OrderedUploader<int> _uploader;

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
        Assert.Equal([1], _sent.Select(s => s.State));

        _sent[0].Reply.Succeed(Unit.Default);
        Assert.True(first.IsCompleted);
        Assert.False(third.IsCompleted);
        Assert.Equal([1, 3], _sent.Select(s => s.State));

        _sent[1].Reply.Succeed(Unit.Default);
        Assert.Single(second.Values);
        Assert.Single(third.Values);
        Assert.False(_uploader.IsUploading);
    }

    [Fact]
    public void A_failed_upload_fails_its_waiters_and_the_newer_state_still_goes()
    {
        using var first = new Recorder<Unit>(_uploader.Upload(1));
        using var second = new Recorder<Unit>(_uploader.Upload(2));

        _sent[0].Reply.Fail(new NetworkRequestException("down"));

        Assert.Equal("down", first.Error?.Message);
        Assert.Equal([1, 2], _sent.Select(s => s.State));
        _sent[1].Reply.Succeed(Unit.Default);
        Assert.Single(second.Values);
    }

    [Fact]
    public void An_upload_after_the_last_reply_goes_at_once()
    {
        _uploader.Upload(1);
        _sent[0].Reply.Succeed(Unit.Default);
        _uploader.Upload(2);
        Assert.Equal([1, 2], _sent.Select(s => s.State));
    }
}
