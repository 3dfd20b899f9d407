/*
 * Opens the failure window, the onboarding pages and the tutorial game window in a UiFixture and
 * checks what their buttons change. Results come back through the model: the lobby target it
 * holds, the callbacks it was given, or the timeline it plays. Top gives the typed window after an
 * opening, and ui.Run moves the clock on where a closing, a fill or a fade needs time.
 */
using Core.StateManagement;
using Platform.Timeline;
using Presets;
using R3;
using Tests.ui;
using UI.Windows;
using UI.Windows.OldTutorial;
using UserContent;

namespace Tests.Windows;

/// <summary>The failure window and the older tutorial's windows opened with fake services.</summary>
public class OldTutorialWindowsTests
{
    private static UiFixture Fixture() => new(templates:
    [
        WindowTemplate.For<GameFailureWindow>(), WindowTemplate.For<AvatarTutorialWindow>(), WindowTemplate.For<TutorialGameWindow>(),
    ]);

    private static T Top<T>(UiFixture ui)
        where T : WindowBase => Assert.IsType<T>(ui.Windows.CurrentWindow.CurrentValue);

    /// <summary>
    /// Names the button in the test data, because attribute arguments must be constants and cannot
    /// hold a window's button.
    /// </summary>
    public enum FailureButton
    {
        Shop,
        Retry,
        RoadMap,
    }

    [Theory]
    [InlineData(FailureButton.Shop, LobbyOpenTarget.Shop)]
    [InlineData(FailureButton.Retry, LobbyOpenTarget.Retry)]
    [InlineData(FailureButton.RoadMap, LobbyOpenTarget.RoadMap)]
    public void Each_failure_button_sets_where_the_lobby_opens_and_closes_the_window(FailureButton button, LobbyOpenTarget target)
    {
        using var ui = Fixture();
        // The target starts as Hub, which no case expects, so a button that set nothing would fail
        // the test.
        var model = new GameFailureWindow.Model { MovesOnLevelComplete = 4, MaxMovesOnLevel = 16, LobbyOpenTarget = LobbyOpenTarget.Hub };
        ui.Windows.Open(model);
        var window = Top<GameFailureWindow>(ui);
        Assert.Equal("4/16", window.ResultText.Text);
        Assert.True(window.BottomBar.Active);
        Assert.False(window.SkipContainer.Active);

        (button switch
        {
            FailureButton.Shop => window.ShopButton,
            FailureButton.Retry => window.RetryButton,
            _ => window.RoadmapButton,
        }).Click();
        // Gives the window time to close before it is checked to be gone.
        ui.Run(1);

        Assert.Equal(target, model.LobbyOpenTarget);
        Assert.Null(ui.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void The_tutor_failure_offers_only_the_skip_which_hands_back_the_current_target_and_fills_the_progress_in_a_second()
    {
        using var ui = Fixture();
        var skipped = new List<LobbyOpenTarget>();
        var model = new GameFailureWindow.Model
        {
            MovesOnLevelComplete = 4, MaxMovesOnLevel = 16, IsTutor = true, OnTutorSkip = skipped.Add, LobbyOpenTarget = LobbyOpenTarget.Retry,
        };
        ui.Windows.Open(model);
        var window = Top<GameFailureWindow>(ui);
        Assert.True(window.SkipContainer.Active);
        Assert.False(window.BottomBar.Active);
        Assert.Equal(ui.Localization!.Translate(GameFailureWindow.TutorLoseKey), window.LoseText.Text);
        Assert.Equal(0f, window.ProgressImage.FillAmount);

        // The goal is 4 / 16 = 0.25. Halfway through the second the fill must lie strictly between
        // empty and full, and after 1.5 seconds in all it must rest on the goal.
        ui.Run(0.5);
        Assert.InRange(window.ProgressImage.FillAmount, 0.05f, 0.2f);
        ui.Run(1);
        Assert.Equal(0.25f, window.ProgressImage.FillAmount, 3);

        window.SkipButton.Click();
        Assert.Equal([LobbyOpenTarget.Retry], skipped);
    }

    [Fact]
    public void A_failure_without_gestures_on_the_level_keeps_the_progress_empty()
    {
        using var ui = Fixture();
        // With 0 of 0 moves a plain division would give no number, so the fill has to stay at 0
        // even after the time it normally takes.
        ui.Windows.Open(new GameFailureWindow.Model { MovesOnLevelComplete = 0, MaxMovesOnLevel = 0 });
        ui.Run(1.5);
        Assert.Equal(0f, Top<GameFailureWindow>(ui).ProgressImage.FillAmount);
    }

    [Fact]
    public void The_onboarding_pages_advance_the_last_plays_the_timeline_and_its_next_button_closes_the_window()
    {
        using var ui = Fixture();
        // Four seconds long and driven by the fixture's clock, so ui.Run moves the clip and the
        // window together.
        var timeline = new TimelinePlayer(4, ui.Clock);
        ui.Windows.Open(new AvatarTutorialWindow.Model(timeline));
        var window = Top<AvatarTutorialWindow>(ui);
        Assert.Equal(0, window.CurrentPageIndex.CurrentValue);
        Assert.False(timeline.IsPlaying);

        // Two presses lead from page 0 to the last page. The timeline was idle until then and
        // starts on arrival there.
        window.NextButtons[0].Click();
        window.NextButtons[1].Click();
        Assert.Equal(window.Pages.Count - 1, window.CurrentPageIndex.CurrentValue);
        Assert.True(timeline.IsPlaying);
        // The picture fades out over the last second of the clip.
        ui.Run(3.5);
        Assert.InRange(window.OnboardingImage.Alpha, 0.3f, 0.7f);

        window.NextButtons[^1].Click();
        ui.Run(1);
        Assert.Null(ui.Windows.CurrentWindow.CurrentValue);
        Assert.False(timeline.IsPlaying);
    }

    [Fact]
    public void The_tutorial_game_window_shows_the_gestures_message_or_none_and_five_quick_taps_request_the_skip_once()
    {
        using var ui = Fixture();
        var content = new ContentStorage
        {
            TutorialSettings = new TutorialSettingsContent
            {
                tutorialGestureMessages = [new TutorialGestureMessage { gestureId = GestureType.Left, messageCode = "message_left" }],
            },
        };
        var skips = 0;
        var model = new TutorialGameWindow.Model(() => skips++) { Content = content };
        ui.Windows.Open(model);
        var window = Top<TutorialGameWindow>(ui);
        // Opening stores the window in its model, which gives the model's owner a way to reach it.
        Assert.Same(window, model.Window);

        window.OpenMessagePanel(GestureType.Left).Subscribe();
        Assert.Equal(ui.Localization!.Translate("message_left"), window.MessageText.Text);
        window.CloseMessagePanel().Subscribe();
        // Squat has no entry in the messages, so the text must be emptied and not keep the one
        // shown for Left.
        window.OpenMessagePanel(GestureType.Squat).Subscribe();
        Assert.Equal(string.Empty, window.MessageText.Text);

        // Runs two full bursts of quick taps with a pause of half a second between them. Either
        // would be enough for a skip, so the count of 1 shows that the second is ignored.
        for (var burst = 0; burst < 2; burst++)
        {
            for (var i = 0; i < TutorialGameWindow.ExitClickCount; i++)
            {
                window.SkipButton.Click();
                ui.Step(0.1);
            }
            ui.Run(0.5);
        }
        Assert.Equal(1, skips);
    }

    [Fact]
    public void The_hint_panel_completes_when_its_close_is_clicked()
    {
        using var ui = Fixture();
        ui.Windows.Open(new TutorialGameWindow.Model(null));
        var window = Top<TutorialGameWindow>(ui);
        var done = false;
        // Values are ignored, as only the completion tells that the hint was closed.
        using var hint = window.OpenHintPanelFor(GestureType.Jump).Subscribe(_ => { }, _ => done = true);
        Assert.True(window.VideoHintView.BlocksTouches);
        Assert.False(done);
        // No frame is run after the press, so the stream must complete and touches must be let
        // through again at once.
        window.VideoHintView.PressClose();
        Assert.True(done);
        Assert.False(window.VideoHintView.BlocksTouches);
    }
}
