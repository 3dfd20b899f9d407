/*
 * Drives the stamina windows on a full solo battle rig whose clock and frames move only when a
 * test advances them. The popup tests write a stamina patch into the user first and then open the
 * popup, because its timer is worked out from the last refill time in that patch. The refilled
 * dialog is tested directly through its model and through an opener that either shows it at once
 * or holds it back while a battle is active.
 */
using R3;
using Tests.Battle.State;
using UI.Windows;
using UserModels;

namespace Tests.Windows;

/// <summary>The stamina popup, the stamina-refilled dialog and when that dialog may open.</summary>
public class StaminaWindowsTests
{
    [Fact]
    public void The_popup_shows_the_cost_the_stamina_and_the_refill_time_and_closes_itself_when_that_runs_out()
    {
        using var rig = new SoloBattleRig();
        var period = rig.Content.Settings!.staminaRefillPeriodMs;
        // The last refill was 10 s short of a period ago: 10 s to go.
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = 1, maxAmount = 20, lastRefillTime = rig.Clock.GetTimeMs() - period + 10_000 } });

        rig.Windows.Open(rig.Resolver.GetStaminaPopupWindowModel(3));
        rig.Frames(1);
        var popup = rig.Top<StaminaPopupWindow>()!;

        Assert.EndsWith("3", popup.PriceText.Text);
        // The amount comes from the patch, while the expected maximum is asked from the stamina
        // service.
        Assert.Equal("1 / " + rig.Stamina.MaxStaminaAmount, popup.StaminaText.Text);
        // One frame has already passed, so slightly less than 10 s is left, and the timer cuts to
        // whole seconds: 0:09, not 0:10.
        Assert.Equal("0:09", popup.TimerText.Text);
        // About half a second is still left after this step. The next 0.6 s brings the total to
        // 10.1 s, past the refill, and the popup must be gone.
        rig.Seconds(9.5);
        Assert.Same(popup, rig.Top<StaminaPopupWindow>());
        rig.Seconds(0.6);
        Assert.Null(rig.Top<StaminaPopupWindow>());
    }

    [Fact]
    public void The_popups_exit_button_closes_it_and_the_shop_button_hides_without_a_shop()
    {
        using var rig = new SoloBattleRig();
        // The last refill is now, so a whole period is left and it is the click, not the timer,
        // that closes the popup.
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = 1, maxAmount = 20, lastRefillTime = rig.Clock.GetTimeMs() } });
        rig.Windows.Open(rig.Resolver.GetStaminaPopupWindowModel(3));
        var popup = rig.Top<StaminaPopupWindow>()!;

        Assert.False(popup.ShopButton.Active);
        popup.ExitButton.Click();

        Assert.Empty(rig.Windows.Stack);
    }

    [Fact]
    public void The_refilled_dialog_shows_the_full_stamina_and_continue_runs_the_road_map_command()
    {
        using var rig = new SoloBattleRig();
        var commands = new List<string>();
        // The model gets the command runner as a delegate, so the test records the command instead
        // of leaving for the road map.
        var model = new StaminaRecoveredWindow.Model(command =>
        {
            commands.Add(command);
            return Disposable.Empty;
        }, rig.Stamina, rig.User);
        rig.Windows.Open(model);
        var dialog = rig.Top<StaminaRecoveredWindow>()!;

        Assert.Equal($"<color=#00CFFF>{rig.User.Stamina.Amount.CurrentValue}</color><color=#FFF>/{rig.Stamina.MaxStaminaAmount}</color>", dialog.StaminaText.Text);
        dialog.ContinueButton.Click();

        Assert.Equal([StaminaRecoveredWindow.RoadMapCommand], commands);
    }

    [Fact]
    public void While_a_battle_runs_the_refilled_dialog_waits_for_the_lobby_and_opens_once()
    {
        using var rig = new SoloBattleRig();
        // The opener asks for the windows and the battle state through delegates each time, and
        // uses the frame stream to notice later that the battle is over.
        using var opener = new StaminaRecoveredWindowOpener(() => rig.Windows, rig.Resolver.GetStaminaRecoveredWindowModel, () => rig.State.IsActive, rig.Host.Loop.Frames);
        rig.Start("level_newbie_1");
        // The gameplay window has to be on top before the opener is asked, or the check below that
        // it stays there would prove nothing.
        rig.Until(() => rig.Top<GameplayWindow>() != null, 2);

        // Two requests during one battle must merge into one wait; otherwise the Single at the end
        // would find two dialogs.
        opener.Open();
        opener.Open();
        rig.Seconds(1);

        Assert.True(opener.IsWaiting);
        Assert.Same(rig.Find<GameplayWindow>(), rig.Top<GameplayWindow>());
        Assert.Null(rig.Find<StaminaRecoveredWindow>());

        // Exiting through the pause result ends the battle and leads back to the lobby, which is
        // what the opener waits for.
        rig.State.HandlePauseResult(GameplayPauseWindow.PauseResult.Exit);
        rig.Until(() => rig.Lobby.IsCurrent, 3);
        // Gives the opener frames in which to see the lobby and open the dialog.
        rig.Frames(2);

        Assert.False(opener.IsWaiting);
        Assert.Single(rig.Windows.Stack.OfType<StaminaRecoveredWindow>());
    }

    [Fact]
    public void Outside_a_battle_the_refilled_dialog_opens_at_once()
    {
        using var rig = new SoloBattleRig();
        using var opener = new StaminaRecoveredWindowOpener(() => rig.Windows, rig.Resolver.GetStaminaRecoveredWindowModel, () => rig.State.IsActive, rig.Host.Loop.Frames);

        // No frame is run after this call, so the dialog must open inside the call itself.
        opener.Open();

        Assert.NotNull(rig.Top<StaminaRecoveredWindow>());
        Assert.False(opener.IsWaiting);
    }
}
