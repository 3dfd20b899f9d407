/*
 * Checks how the window service reports the outcome of loading its templates, and what still works
 * when loading fails. Each test borrows the canvas, time and log of a UiFixture but builds a
 * second service with its own template source. Init comes first and its group is kept for
 * disposal; Initialize then runs the load once it is subscribed, and the test counts values and
 * stores the completion.
 */
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;

namespace Tests.ui;

public class WindowsServiceInitializeTests
{
    /// <summary>
    /// Ignores the progress callback and hands back the given observable, so a test decides exactly
    /// how the load ends.
    /// </summary>
    private sealed class FailingSource(Observable<WindowTemplateList> result) : IWindowTemplateSource
    {
        public Observable<WindowTemplateList> Load(Action<float> progress) => result;
    }

    /// <summary>
    /// The second case is the subtle one: Empty completes successfully without a value, so the
    /// service itself has to turn a missing template list into a failure.
    /// </summary>
    public static TheoryData<string, Observable<WindowTemplateList>> Failures => new()
    {
        { "bundle failed", Observable.Throw<WindowTemplateList>(new IOException("bundle 'Windows' missing")) },
        { "no value", Observable.Empty<WindowTemplateList>() },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Templates_that_fail_to_load_complete_the_initialisation_with_a_failure(string _, Observable<WindowTemplateList> result)
    {
        using var f = new UiFixture();
        var service = new WindowsService(f.Canvas, f.Time, new FailingSource(result), () => null, SystemLanguage.English, () => { });
        using var group = service.Init(new WindowsService.Model());
        var values = 0;
        Result? completion = null;

        using var sub = service.Initialize(_ => { }).Subscribe(_ => values++, r => completion = r);

        Assert.Equal(0, values);
        Assert.True(completion?.IsFailure);
        Assert.False(service.IsInitialized);
        // The log event is static, so the fixture also records lines from this separately built
        // service.
        Assert.Contains(f.LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[WindowsService] Unable to load the window templates 'Windows'", StringComparison.Ordinal));
    }

    [Fact]
    public void Loaded_templates_emit_once_and_complete_with_the_progress_reported()
    {
        using var f = new UiFixture();
        var service = new WindowsService(f.Canvas, f.Time, new CodeWindowTemplateSource(TestWindows.Templates), () => null, SystemLanguage.English, () => { });
        using var group = service.Init(new WindowsService.Model());
        var progress = new List<float>();
        var values = 0;
        Result? completion = null;

        using var sub = service.Initialize(progress.Add).Subscribe(_ => values++, r => completion = r);

        Assert.Equal(1, values);
        Assert.True(completion?.IsSuccess);
        // Exactly one report of 1 is expected, so an extra report at 0 or a repeated 1 would fail.
        Assert.Equal([1f], progress);
        Assert.True(service.IsInitialized);
    }

    [Fact]
    public void The_error_window_works_when_the_templates_failed_to_load()
    {
        using var f = new UiFixture();
        var service = new WindowsService(f.Canvas, f.Time, new FailingSource(Observable.Throw<WindowTemplateList>(new IOException("x"))), () => null, SystemLanguage.English, () => { });
        using var group = service.Init(new WindowsService.Model());
        // The empty completion handler matters: without one, R3 passes a failed completion to its
        // unhandled exception handler.
        service.Initialize(_ => { }).Subscribe(_ => { }, _ => { });
        var restarts = 0;

        service.ToggleError("Unable to load windows", () => restarts++);
        service.ErrorWindow.Button.Click();

        Assert.Equal(1, restarts);
        // The click must both run the callback and hide the window.
        Assert.False(service.ErrorWindow.IsShown);
    }
}
