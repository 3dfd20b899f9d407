/*
 * Covers how window templates get from a bundle into the windows service. A preset loaded from the
 * bundle names window classes, and the template source resolves those names against the templates
 * it was given. One test loads the content's own bundle, and the others use a bundle system that
 * fails every request or call Resolve directly with a preset made in the test. Asynchronous work
 * comes back through a queue that the test pumps by hand.
 */
using Platform.Bundles;
using Platform.Logging;
using Platform.UI;
using Presets;
using R3;
using Tests.Data.Network;
using UI.Windows;
using UserServices;

namespace Tests.ui;

public class BundleWindowTemplateSourceTests
{
    /// <summary>
    /// The content is read from the folder beside the test binaries, so it has to be copied there
    /// by the build.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Has failed from the first time its status is read, so a caller needs no frames to learn the
    /// outcome.
    /// </summary>
    private sealed class FailedDownload : IBundleDownload
    {
        public DownloadStatus Status => DownloadStatus.Failed;

        public float PercentComplete => 0;

        public long DownloadedBytes => 0;

        public long TotalBytes => 0;

        public string? Error => "no such label";

        public void Release()
        {
        }
    }

    /// <summary>A bundle system whose downloads all fail and which has no assets.</summary>
    private sealed class EmptyBundles : IBundleSystem
    {
        public IBundleDownload DownloadDependencies(string address) => new FailedDownload();

        /// <summary>
        /// The error travels inside the returned task, so a caller meets it when awaiting and not
        /// at the call itself.
        /// </summary>
        public Task<long> GetDownloadSizeAsync(string address) => Task.FromException<long>(new BundleException("unknown"));

        public Task<T> LoadAssetAsync<T>(string address)
            where T : class => Task.FromException<T>(new BundleException("unknown"));

        public void ReleaseAsset(object asset)
        {
        }

        public Task LoadSceneAsync(string address) => Task.FromException(new BundleException("unknown"));

        public void UnloadScene(string address)
        {
        }
    }

    /// <summary>
    /// Joins the test windows with the game's own templates. A preset can only name windows from
    /// this joined list.
    /// </summary>
    private static BundleWindowTemplateSource Source(IBundleSystem system, ManualMainThreadQueue queue, FakeFrameProvider frames) =>
        new(new BundleService(system, queue, frames), [.. TestWindows.Templates, .. Core.WindowBundleTemplateSource.GameTemplates]);

    [Fact]
    public async Task The_window_bundle_of_the_content_loads_into_the_service()
    {
        using var f = new UiFixture();
        var queue = new ManualMainThreadQueue();
        var system = new LocalBundleSystem(BundleCatalog.Load(Path.Combine(ContentRoot, "bundles")));
        // Reading the preset once marks the bundle as downloaded, so the preload ends without frames.
        Assert.NotNull(await system.LoadAssetAsync<WindowPreset>(WindowsService.WindowBundlePath));
        var service = new WindowsService(f.Canvas, f.Time, Source(system, queue, f.Frames), () => null, SystemLanguage.English, () => { });
        using var group = service.Init(new WindowsService.Model());
        // Null means that the stream has not ended yet. The pump below waits for it to be set, to
        // success or failure.
        Result? completion = null;
        var progress = new List<float>();

        using var sub = service.Initialize(progress.Add).Subscribe(_ => { }, r => completion = r);
        // Continuations wait in the manual queue, so without pumping the initialisation would
        // never reach its end.
        await queue.PumpUntilAsync(() => completion != null);

        Assert.True(completion?.IsSuccess);
        Assert.True(service.IsInitialized);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void A_window_bundle_that_cannot_download_fails_the_initialisation()
    {
        using var f = new UiFixture();
        var service = new WindowsService(f.Canvas, f.Time, Source(new EmptyBundles(), new ManualMainThreadQueue(), f.Frames), () => null, SystemLanguage.English, () => { });
        using var group = service.Init(new WindowsService.Model());
        Result? completion = null;

        // Nothing is pumped or advanced here: the failed download must end the stream while
        // Subscribe is still running.
        using var sub = service.Initialize(_ => { }).Subscribe(_ => { }, r => completion = r);

        Assert.True(completion?.IsFailure);
        Assert.Contains("Unable to download Windows", completion!.Value.Exception!.Message, StringComparison.Ordinal);
        // The failure has to reach the log as an error as well as the subscriber.
        Assert.Contains(f.LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[WindowsService] Unable to load the window templates", StringComparison.Ordinal));
    }

    [Fact]
    public void The_preset_picks_templates_by_window_class_name_in_its_order()
    {
        var source = Source(new EmptyBundles(), new ManualMainThreadQueue(), new FakeFrameProvider());

        var list = source.Resolve(new WindowPreset { windowTemplates = ["PopupWindow", "GenericMessageWindow"] });

        // The source holds more templates than these two. Only the named ones come back, in the
        // order of the preset.
        Assert.Equal([typeof(PopupWindow), typeof(GenericMessageWindow)], list.Templates.Select(t => t.WindowType));
    }

    /// <summary>
    /// The rows cover a name that does not exist, a known name in the wrong case, which shows that
    /// matching is case-sensitive, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("NoSuchWindow")]
    [InlineData("popupwindow")]
    [InlineData("")]
    public void A_preset_naming_an_unknown_window_is_refused_with_the_name(string name)
    {
        var source = Source(new EmptyBundles(), new ManualMainThreadQueue(), new FakeFrameProvider());

        // The valid first name does not rescue the preset: one unknown name refuses the whole
        // list.
        var error = Assert.Throws<InvalidOperationException>(() => source.Resolve(new WindowPreset { windowTemplates = ["PopupWindow", name] }));

        // The quotes are part of the expected text, so even the empty name can be seen in the
        // message, as ''.
        Assert.Contains($"'{name}'", error.Message, StringComparison.Ordinal);
    }
}
