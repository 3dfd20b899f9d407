/*
 * Checks how BundleService turns polled downloads and asset tasks into streams. Preloads are
 * polled on frames, so the tests change a FakeDownload by hand and then advance the frame
 * provider. Asset loads and cache checks finish through the main-thread queue, which has to be
 * pumped. Progress callbacks are gathered in a list and the end of a stream in a Recorder.
 */
using Platform.Bundles;
using R3;
using Tests.Data.Network;
using UserServices;

namespace Tests.Data.Bundles;

public class BundleServiceTests
{
    private readonly FakeBundleSystem _system = new();
    private readonly FakeFrameProvider _frames = new();
    private readonly ManualMainThreadQueue _queue = new();
    private readonly BundleService _service;
    private readonly List<float> _heard = [];

    public BundleServiceTests() => _service = new BundleService(_system, _queue, _frames);

    [Fact]
    public void A_download_that_has_ended_at_the_first_step_reports_only_the_end()
    {
        // Must be set before PreloadBundle, which asks for the download during the call and looks
        // at its status straight away.
        _system.Next = new FakeBundleSystem.FakeDownload { Status = DownloadStatus.Succeeded, PercentComplete = 1 };
        using var preload = new Recorder<Unit>(_service.PreloadBundle("pack_0", _heard.Add));

        // One report, not two: a download already at 1 must not send its progress and then its end
        // separately.
        Assert.Equal([1f], _heard);
        Assert.True(preload.IsCompleted);
        Assert.True(_system.Downloads[0].Released);
    }

    [Fact]
    public void A_jump_in_progress_is_reported_once_per_frame_until_the_border_catches_up()
    {
        using var preload = new Recorder<Unit>(_service.PreloadBundle("pack_0", _heard.Add));
        var download = _system.Downloads[0];
        download.PercentComplete = 0.3f;
        for (var frame = 0; frame < 10; frame++)
            _frames.Advance();

        // The counts fit a border that starts at 0 and rises by 0.05 with each report. At 0.3 that
        // gives reports against 0, 0.05, 0.1, 0.15, 0.2 and 0.25, then silence for the other four
        // frames.
        Assert.Equal(Enumerable.Repeat(0.3f, 6), _heard);
        Assert.False(preload.IsCompleted);

        download.Status = DownloadStatus.Succeeded;
        _frames.Advance();
        Assert.Equal(1f, _heard[^1]);
        Assert.Single(preload.Values);
    }

    /// <summary>
    /// The report at 0.01 moves the border to 0.05. A second value of exactly 0.05 is not past it,
    /// so one report remains, while 0.0500001 gives two.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.0500001f, 2)]
    public void Progress_is_reported_only_when_strictly_past_the_border(float second, int reports)
    {
        // The returned stream is ignored, which shows that polling and reporting do not depend on
        // a subscriber.
        _service.PreloadBundle("pack_0", _heard.Add);
        var download = _system.Downloads[0];
        download.PercentComplete = 0.01f;
        _frames.Advance();
        download.PercentComplete = second;
        _frames.Advance();
        Assert.Equal(reports, _heard.Count);
    }

    [Fact]
    public void A_failed_download_fails_its_stream_also_for_a_subscriber_that_comes_after()
    {
        var preload = _service.PreloadBundle("pack_1");
        _system.Downloads[0].Status = DownloadStatus.Failed;
        _system.Downloads[0].Error = "disk full";
        _frames.Advance();

        // Subscribes after the failure has happened, so the stream has to keep its error and
        // replay it. The message must name both the cause and the address.
        using var late = new Recorder<Unit>(preload);
        Assert.Contains("disk full", late.Error?.Message);
        Assert.Contains("pack_1", late.Error?.Message);
    }

    [Fact]
    public void A_preload_that_ended_before_anyone_subscribed_still_delivers_its_end()
    {
        _system.Next = new FakeBundleSystem.FakeDownload { Status = DownloadStatus.Succeeded };
        var preload = _service.PreloadBundle("pack_0");
        using var late = new Recorder<Unit>(preload);
        Assert.True(late.IsCompleted);
        Assert.Null(late.Error);
    }

    [Fact]
    public void Two_watched_preloads_of_one_address_let_both_listeners_hear_both()
    {
        var watcher = new BundleWatcher(_service);
        var first = new List<float>();
        var second = new List<float>();
        // Each call starts its own download, but the listeners are shared by address, so both hear
        // 0.2 from the first download and 0.4 from the second.
        watcher.PreloadBundle("Windows", first.Add);
        watcher.PreloadBundle("Windows", second.Add);
        _system.Downloads[0].PercentComplete = 0.2f;
        _system.Downloads[1].PercentComplete = 0.4f;
        _frames.Advance();

        Assert.Equal([0.2f, 0.4f], first);
        Assert.Equal([0.2f, 0.4f], second);
    }

    [Fact]
    public async Task A_missing_asset_is_logged_and_delivered_as_null_and_a_loaded_one_is_released_on_dispose()
    {
        var asset = new object();
        _system.Assets["Assets/a.asset"] = asset;
        using var log = new LogLines();
        var missing = new Recorder<object?>(_service.LoadBundle<object>("Assets/b.asset"));
        var found = new Recorder<object?>(_service.LoadBundle<object>("Assets/a.asset"));
        await _queue.PumpUntilAsync(() => missing.Values.Count == 1 && found.Values.Count == 1);

        // A failed load is delivered as a null value plus a log line, not as a stream error, so
        // callers have to handle null.
        Assert.Null(missing.Values[0]);
        Assert.Contains("Asset for Assets/b.asset failed to load.", log.Lines);
        Assert.Same(asset, found.Values[0]);
        // The stream stays open after delivering the asset because the subscription holds it;
        // disposing is what releases the asset.
        Assert.False(found.IsCompleted);
        found.Dispose();
        Assert.Equal([asset], _system.Released);
        missing.Dispose();
    }

    [Fact]
    public async Task The_cache_check_is_true_only_for_nothing_left_to_download()
    {
        _system.Assets["Assets/a.asset"] = new object();
        var cached = new Recorder<bool>(_service.CheckInCache("Assets/a.asset"));
        // The fake has no such address, so its size task fails with an exception, and the check
        // must turn that into false instead of an error.
        var failed = new Recorder<bool>(_service.CheckInCache("unknown"));
        await _queue.PumpUntilAsync(() => cached.IsCompleted && failed.IsCompleted);
        Assert.Equal([true], cached.Values);
        Assert.Equal([false], failed.Values);
    }
}
