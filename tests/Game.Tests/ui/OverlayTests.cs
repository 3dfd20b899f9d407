/*
 * Exercises the loading, error and busy overlays through the Windows object of a UiFixture. A test
 * builds a fixture, toggles an overlay, feeds it progress, clicks or frame steps, and reads the
 * window's texts and flags back. A check with no f.Step before it covers an effect that is due at
 * once. Some tests leave out the localisation service to reproduce the time before content is
 * loaded; in the others, the fixture's Records list supplies the translations.
 */
using Platform.Logging;
using Platform.UI;
using R3;
using UI;
using UserContent;
using UI.Windows;

namespace Tests.ui;

public class OverlayTests
{
    [Fact]
    public void Showing_the_loading_overlay_starts_at_zero_even_after_a_full_bar_and_hiding_ends_at_one_hundred()
    {
        using var f = new UiFixture();
        f.Windows.ToggleLoading(true);
        // The bar is filled first so that the second show has something to reset: a window that
        // merely reappeared would still read 100%.
        f.Windows.SetSubLoadingProgress(100);
        f.Windows.ToggleLoading(false);
        Assert.Equal("100%", f.Windows.LoadingWindow.PercentText);
        Assert.False(f.Windows.LoadingWindow.View.Active);

        f.Windows.ToggleLoading(true);

        Assert.Equal("0%", f.Windows.LoadingWindow.PercentText);
        Assert.Equal(0, f.Windows.LoadingWindow.BarFill);
        Assert.True(f.Windows.LoadingWindow.View.Active);
    }

    [Fact]
    public void The_bar_shows_the_value_its_percentage_reads_for_the_download_and_the_main_progress()
    {
        using var f = new UiFixture();
        f.Windows.ToggleLoading(true);

        // Both setters write the same bar and label, so the later call wins: 40 gives a fill of
        // 0.4, then 70 replaces it with 0.7.
        f.Windows.SetSubLoadingProgress(40);
        Assert.Equal("40%", f.Windows.LoadingWindow.PercentText);
        Assert.Equal(0.4f, f.Windows.LoadingWindow.BarFill, 4);
        f.Windows.SetLoadingProgress(70);
        Assert.Equal("70%", f.Windows.LoadingWindow.PercentText);
        Assert.Equal(0.7f, f.Windows.LoadingWindow.BarFill, 4);
    }

    [Fact]
    public void The_loading_hint_waits_for_the_localisation_service_then_shows_its_translation()
    {
        using var f = new UiFixture(withLocalization: false);
        f.Windows.ToggleLoading(true);
        // A frame passes with no service, and the hint must stay hidden rather than show an
        // untranslated key.
        f.Step(0.016);
        Assert.False(f.Windows.LoadingWindow.IsHintShown);

        f.Records.Add(Loc.Entry(GameLoadingWindow.UseHeadphonesKey, english: "Play with headphones"));
        // The service arrives while the window is already open. The window has to keep looking for
        // it after a frame that found nothing, so that the next step shows the hint.
        f.Localization = new LocalizationService(new ContentStorage { Localizations = f.Records }, SystemLanguage.English);
        f.Step(0.016);

        Assert.True(f.Windows.LoadingWindow.IsHintShown);
        Assert.Equal("Play with headphones", f.Windows.LoadingWindow.HintText);
    }

    [Fact]
    public void The_loading_hint_is_translated_at_once_when_localisation_already_exists()
    {
        using var f = new UiFixture();
        f.Records.Add(Loc.Entry(GameLoadingWindow.UseHeadphonesKey, english: "Play with headphones"));

        // No step follows: with a service present, the hint has to be filled in by the toggle
        // itself, not by a later frame.
        f.Windows.ToggleLoading(true);

        Assert.True(f.Windows.LoadingWindow.IsHintShown);
        Assert.Equal("Play with headphones", f.Windows.LoadingWindow.HintText);
    }

    [Fact]
    public void The_loading_watcher_shows_each_boot_progress_with_its_text()
    {
        using var f = new UiFixture();
        f.Records.Add(Loc.Entry("loading_inf_02", english: "Signing in"));
        f.Windows.ToggleLoading(true);
        var progress = new ReactiveProperty<int>(0);
        var sub = new ReactiveProperty<int>(0);
        // Init subscribes, and a ReactiveProperty hands its current value to a new subscriber, so
        // progress 0 is handled before the first change below.
        using var watcher = new LoadingStateWatcher(progress, sub, f.Windows).Init();
        // Progress 0 has no text of its own: nothing shows, not a missing-text warning.
        Assert.Equal(("0%", ""), (f.Windows.LoadingWindow.PercentText, f.Windows.LoadingWindow.Text));

        progress.Value = 30;
        Assert.Equal(("30%", "Signing in"), (f.Windows.LoadingWindow.PercentText, f.Windows.LoadingWindow.Text));
        sub.Value = 55;
        Assert.Equal(0.55f, f.Windows.LoadingWindow.BarFill, 3);
    }

    [Fact]
    public void A_progress_value_without_a_row_is_logged_as_an_error()
    {
        using var f = new UiFixture();
        f.Windows.ToggleLoading(true);
        var progress = new ReactiveProperty<int>(10);
        // The second stream is empty and completes at once, which must not end the watch on the
        // main progress.
        using var watcher = new LoadingStateWatcher(progress, Observable.Empty<int>(), f.Windows).Init();

        // No text row exists for 42. The percentage still moves, and the gap is reported in the
        // log instead of stopping the watcher.
        progress.Value = 42;

        Assert.Equal("42%", f.Windows.LoadingWindow.PercentText);
        Assert.Contains(f.LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[LoadingStateWatcher] Unable to", StringComparison.Ordinal) && l.Line.Contains("42", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SystemLanguage.German, "Fehlermeldung", "Weiterhin")]
    [InlineData(SystemLanguage.Russian, "Ошибка", "Продолжить")]
    [InlineData(SystemLanguage.Japanese, "エラー", "続きを読む")]
    [InlineData(SystemLanguage.Polish, "Error", "Continue")]
    [InlineData(SystemLanguage.Unknown, "Error", "Continue")]
    public void An_error_before_localisation_uses_the_system_language_or_plain_english(SystemLanguage language, string title, string button)
    {
        // Without a service, only the title and button follow the system language; the caller's
        // message is shown as given. Polish and Unknown both fall back to English.
        using var f = new UiFixture(language, withLocalization: false);

        f.Windows.ToggleError("Unable to reach the router", () => { });

        var window = f.Windows.ErrorWindow;
        Assert.Equal((title, button, "Unable to reach the router"), (window.Title, window.ButtonText, window.ErrorText));
        Assert.True(window.IsShown);
    }

    // The texts a start that cannot be made shows, before any content: the longest of the window's, with a file name
    // in them that cannot wrap.
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Korean)]
    public void The_start_failures_read_in_the_error_window_at_every_size(SystemLanguage language)
    {
        foreach (var text in new[]
        {
            BaseLocals.SaveDamaged(language, "profiles.db.damaged-20261228-155524-2"),
            BaseLocals.ContentDamaged(language, "collections/HubCustomizationTargets.json"),
            BaseLocals.AlreadyRunning(language),
        })
        {
            // A fresh fixture for each text keeps one error window's state from affecting the next
            // measurement.
            using var f = new UiFixture(language, withLocalization: false);
            f.Windows.ToggleError(text, () => { });
            // The button text is set after ToggleError because that call writes its own button
            // text, which would replace one set earlier.
            f.Windows.ErrorWindow.SetButtonText(BaseLocals.CloseButton(language));
            f.Step(1);

            LayoutCheck.AssertReadable(f.Canvas, $"the error window saying \"{text}\"");
        }
    }

    [Fact]
    public void With_localisation_the_error_text_is_shown_unchanged_and_not_translated()
    {
        using var f = new UiFixture();
        f.Records.Add(Loc.Entry("boom", english: "Translated"));

        // "boom" is also a key with a translation, so a window that translated its text would show
        // "Translated". Callers must pass text that is ready for the player.
        f.Windows.ToggleError("boom", () => { });

        Assert.Equal("boom", f.Windows.ErrorWindow.ErrorText);
    }

    [Fact]
    public void Two_errors_in_a_row_answer_one_click_once_with_the_second_handler_only()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        f.Windows.ToggleError("first", () => calls.Add("first"));
        // The second call replaces the first handler instead of adding to it. The first click then
        // hides the window and ends the watch, so the two clicks after it reach nothing.
        f.Windows.ToggleError("second", () => calls.Add("second"));

        f.Windows.ErrorWindow.Button.Click();
        f.Windows.ErrorWindow.Button.Click();
        f.Windows.ErrorWindow.ExitButton.Click();

        Assert.Equal(["second"], calls);
        Assert.False(f.Windows.ErrorWindow.IsShown);
    }

    [Fact]
    public void The_exit_control_answers_like_the_button_and_ends_the_watch_on_both()
    {
        using var f = new UiFixture();
        var calls = 0;
        f.Windows.ToggleError("x", () => calls++);

        // The exit control and the button share one handler: whichever is clicked first uses it up
        // for both, so the count stays at 1.
        f.Windows.ErrorWindow.ExitButton.Click();
        f.Windows.ErrorWindow.Button.Click();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_handler_that_fails_again_at_once_leaves_the_new_error_shown()
    {
        using var f = new UiFixture();
        var restarts = 0;
        // The handler opens a new error from inside the click on the old one. The window must
        // therefore finish closing before it calls the handler; closing afterwards would hide the
        // new error and drop its handler.
        void Fail() => f.Windows.ToggleError("still down", () => restarts++);
        f.Windows.ToggleError("down", Fail);

        f.Windows.ErrorWindow.Button.Click();

        Assert.True(f.Windows.ErrorWindow.IsShown);
        Assert.Equal("still down", f.Windows.ErrorWindow.ErrorText);
        f.Windows.ErrorWindow.Button.Click();
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void The_error_overlay_blocks_presses_to_the_windows_below()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.ToggleError("x", () => { });

        // PlainWindow's body fills its view and accepts raycasts, so it would take this press if
        // the overlay let it through. The hit must also be non-null, since the overlay has to
        // catch the press itself.
        var hit = f.Canvas.HitTest(new System.Numerics.Vector2(100, 100));

        Assert.NotNull(hit);
        Assert.DoesNotContain(f.Windows.Stack[0].View, Ancestors(hit));
    }

    [Fact]
    public void The_busy_overlay_follows_its_toggle()
    {
        using var f = new UiFixture();
        f.Windows.ToggleOperating(true);
        f.Step(0.1);
        Assert.True(f.Windows.OperatingWindow.IsShown);
        f.Windows.ToggleOperating(false);
        Assert.False(f.Windows.OperatingWindow.IsShown);
    }

    /// <summary>
    /// Yields the widget itself, then its parents up to the root, and nothing for null. The hit may
    /// be nested deep in a window, so comparing it with the window's view alone would not show
    /// which window it belongs to.
    /// </summary>
    private static IEnumerable<Widget> Ancestors(Widget? widget)
    {
        for (var w = widget; w != null; w = w.Parent)
            yield return w;
    }
}
