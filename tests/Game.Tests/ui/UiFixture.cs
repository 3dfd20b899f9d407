/*
 * Builds a window service on a canvas whose time moves only when a test asks for it. The
 * constructor hooks the log, wires the fake frames and clock into one time source, then calls Init
 * and Initialize, so a test can open windows straight away. Step and Run drive animations and
 * timers. Dispose must be called, because the log event is static and would otherwise keep the
 * fixture hooked.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Logging;
using Platform.UI;
using R3;
using UI;
using UserContent;
using UI.Windows;

namespace Tests.ui;

/// <summary>A canvas, a window service and hand-stepped frames and time.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Doubles as its own lock: OnLine adds and LogLines copies under it, so a reader never
    /// enumerates the list while a line is being added.
    /// </summary>
    private readonly List<(LogLevel, string)> _log = [];

    public UiFixture(SystemLanguage language = SystemLanguage.English, bool withLocalization = true, params WindowTemplate[] templates)
    {
        Log.LineWritten += OnLine;
        Time = new UiTime(Frames, Clock);
        Records = [Loc.Entry("localization_test_item", english: "Missing")];
        // The service gets a delegate, not this instance, so a test can set Localization later and
        // the delegate returns the new value.
        Localization = withLocalization ? new LocalizationService(new ContentStorage { Localizations = Records }, language) : null;
        // Templates passed in replace the whole default set; they are not added to it.
        var all = templates.Length > 0 ? templates : [.. TestWindows.Templates, .. WindowsResolver.CommonTemplates];
        Windows = new WindowsService(Canvas, Time, new CodeWindowTemplateSource(all), () => Localization, language, () => QuitCount++);
        Group = Windows.Init(new WindowsService.Model());
        Windows.Initialize(_ => { }).Subscribe();
    }

    public FakeFrameProvider Frames { get; } = new();

    public FakeTimeProvider Clock { get; } = new();

    public UiTime Time { get; }

    public UiCanvas Canvas { get; } = new();

    public List<LocalizationContent> Records { get; }

    public LocalizationService? Localization { get; set; }

    public WindowsService Windows { get; }

    public CompositeDisposable Group { get; }

    public int QuitCount { get; private set; }

    public IReadOnlyList<(LogLevel Level, string Line)> LogLines
    {
        get
        {
            lock (_log)
                return _log.ToList();
        }
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_log)
            _log.Add((level, line));
    }

    /// <summary>Advances the clock, then runs one frame.</summary>
    public void Step(double seconds)
    {
        // Time moves before the frame runs, so callbacks in that frame already see the new time.
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Frames.Advance();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double frameSeconds = 0.05)
    {
        // Rounds so that a quotient a hair under 17 still gives 17 frames. A span under half a
        // frame gives none: 0.02 / 0.05 is 0.4, which rounds to 0.
        var steps = (int)Math.Round(seconds / frameSeconds);
        for (var i = 0; i < steps; i++)
            Step(frameSeconds);
    }

    public void Dispose()
    {
        // Disposed before the log is unhooked, so lines written while the windows close are still
        // recorded.
        Group.Dispose();
        Log.LineWritten -= OnLine;
    }
}

/// <summary>Localisation records for tests.</summary>
internal static class Loc
{
    public static LocalizationContent Entry(string id, string? english = null, string? german = null, string? russian = null, string? korean = null, string? spanish = null) =>
        new() { id = id, english = english, german = german, russian = russian, korean = korean, spanish = spanish };
}
