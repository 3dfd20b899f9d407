/*
 * Presses the back key during a running solo battle and checks which window takes it. Each test
 * starts the level and lets it play for a second, then sends presses through BackKey.Press and
 * reads the result from the window stack, the battle's track time and the returned outcome. Time
 * moves only through the rig.
 */
using Tests.Battle.State;
using UI.Windows;

namespace Tests.ui;

/// <summary>The back key over the battle's windows and the overlays: pause, resume, a dialog's cancel, the error window, the quit place.</summary>
public class BackKeyTests
{
    private const string Level = "level_newbie_1";

    /// <summary>
    /// The callback gives the same answer whatever it is asked about, so a test decides by the flag
    /// alone whether the current place is one to quit from.
    /// </summary>
    private static BackKey.Outcome Press(SoloBattleRig rig, bool quitsHere = false) => BackKey.Press(rig.Windows, _ => quitsHere);

    [Fact]
    public void In_a_battle_the_back_key_pauses_then_resumes_and_does_nothing_during_the_count_back()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        rig.Seconds(1);

        Assert.Equal(BackKey.Outcome.Handled, Press(rig));
        var pause = rig.Top<GameplayPauseWindow>();
        Assert.NotNull(pause);
        // The track time is kept to show two things: it stands still for half a second under the
        // pause, and it has moved on after the resume.
        var beats = rig.State.Battle!.Session.Model.TrackTimeBeats.Value;
        rig.Seconds(0.5);
        Assert.Equal(beats, rig.State.Battle!.Session.Model.TrackTimeBeats.Value);

        Press(rig);
        Assert.False(pause!.Menu.Active);
        Assert.Equal("3", pause.CountText.Text);
        // A little over one second takes the count from 3 to 2. The press that follows must
        // neither restart it at 3 nor skip ahead.
        rig.Seconds(1.02);
        Press(rig);
        Assert.Equal("2", pause.CountText.Text);
        rig.Seconds(1.5);

        Assert.Null(rig.Find<GameplayPauseWindow>());
        Assert.IsType<GameplayWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.True(rig.State.Battle!.Session.Model.TrackTimeBeats.Value > beats);
    }

    [Fact]
    public void Over_the_pause_windows_question_the_back_key_cancels_it_and_the_pause_stays()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        rig.Seconds(1);
        rig.Top<GameplayWindow>()!.ExitButton.Click();
        var pause = rig.Top<GameplayPauseWindow>()!;
        pause.ExitButton.Click();
        Assert.NotNull(rig.Top<GenericMessageWindow>());

        Press(rig);

        Assert.Same(pause, rig.Top<GameplayPauseWindow>());
        // The exit click only raised the question. Cancelling it has to leave the result at
        // Resume, with the pause menu usable again.
        Assert.Equal(GameplayPauseWindow.PauseResult.Resume, pause.ActiveModel!.PauseResult);
        Assert.True(pause.Menu.Active);
    }

    [Fact]
    public void The_error_window_takes_the_back_key_before_any_window_and_the_quit_place_quits()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        rig.Seconds(1);
        var handled = 0;
        rig.Windows.ToggleError("boom", () => handled++);

        // Quitting is allowed here, yet the error window comes first: the press runs its handler
        // once, closes it and opens no pause.
        Assert.Equal(BackKey.Outcome.Handled, Press(rig, quitsHere: true));
        Assert.Equal(1, handled);
        Assert.False(rig.Windows.ErrorWindow.IsShown);
        Assert.Null(rig.Find<GameplayPauseWindow>());

        // The same press quits now that no error is shown, although the battle window is still
        // open.
        Assert.Equal(BackKey.Outcome.Quit, Press(rig, quitsHere: true));
    }
}
