/*
 * Exercises the message, popup and help dialogs through the windows service. A test builds a
 * model, usually by chained calls, opens it and clicks buttons on the window that the service
 * reports as current. The answer is read from the model's IsConfirmed, which remains available
 * after the window has closed, and the stack shows which windows are left. Windows are reused
 * between openings while models are not, so several tests check that nothing carries over from one
 * question to the next.
 */
using Platform.UI;
using R3;
using UI;
using UI.Windows;

namespace Tests.ui;

public class DialogTests
{
    /// <summary>
    /// Opens the model and returns the window at once. No time passes in between, so the window has
    /// to be current as soon as Open returns.
    /// </summary>
    private static GenericMessageWindow OpenMessage(UiFixture f, GenericMessageWindow.Model model)
    {
        f.Windows.Open(model);
        return Assert.IsType<GenericMessageWindow>(f.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void The_confirm_button_answers_yes_and_closes_the_dialog()
    {
        using var f = new UiFixture();
        var model = new WindowsResolver(() => { }).GetGenericMessageWindowModel().AddTitle("Upgrade?").AddConfirmButton().AddCancelButton();
        var window = OpenMessage(f, model);
        var closed = false;
        // Subscribed before the click, because the close is reported while Click runs and would
        // otherwise be missed.
        using var _ = f.Windows.ObserveWindowClose<GenericMessageWindow>().Subscribe(_ => closed = true);

        window.ConfirmButton.Click();

        Assert.True(model.IsConfirmed);
        Assert.True(closed);
        Assert.Empty(f.Windows.Stack);
        Assert.Equal("Upgrade?", window.TitleText.Text);
    }

    [Fact]
    public void The_close_button_closes_without_an_answer()
    {
        using var f = new UiFixture();
        var model = new GenericMessageWindow.Model().AddConfirmButton().AddCancelButton();
        var window = OpenMessage(f, model);

        window.GetCloseButton().Click();

        // No answer and a refusal look the same to the caller: IsConfirmed stays false.
        Assert.False(model.IsConfirmed);
        Assert.Empty(f.Windows.Stack);
    }

    [Fact]
    public void A_dialog_without_buttons_shows_none_and_stays_until_code_closes_it()
    {
        using var f = new UiFixture();
        var window = OpenMessage(f, new GenericMessageWindow.Model().AddDescription("Please wait"));

        Assert.False(window.ConfirmButton.Active);
        // The close button follows the model as well: without AddCancelButton it is hidden, and
        // the player has no way out of the dialog.
        Assert.False(window.GetCloseButton().Active);
        // A click on an inactive button is refused and returns false, so the dialog stays on the
        // stack.
        Assert.False(window.ConfirmButton.Click());
        Assert.Single(f.Windows.Stack);
    }

    /// <summary>
    /// Only {0} is replaced. The {1} in the last row comes through untouched, whereas string.Format
    /// with a single argument would throw on it.
    /// </summary>
    [Theory]
    [InlineData("First.{0}Second.", "First.\nSecond.")]
    [InlineData("No break", "No break")]
    [InlineData("Price {1} stays", "Price {1} stays")]
    public void The_description_turns_each_placeholder_zero_into_a_line_break(string description, string shown)
    {
        using var f = new UiFixture();
        var window = OpenMessage(f, new GenericMessageWindow.Model().AddDescription(description));
        Assert.Equal(shown, window.DescriptionText.Text);
    }

    [Fact]
    public void A_dialog_covered_by_another_window_counts_as_closed_with_no_answer()
    {
        using var f = new UiFixture();
        var model = new GenericMessageWindow.Model().AddConfirmButton();
        OpenMessage(f, model);
        var closed = false;
        var fullyClosed = false;
        using var a = f.Windows.ObserveWindowClose<GenericMessageWindow>().Subscribe(_ => closed = true);
        // Two signals are told apart: being covered already counts as a close, but a full close
        // needs the window to be really gone.
        using var b = f.Windows.ObserveWindowFullClose<GenericMessageWindow>().Subscribe(_ => fullyClosed = true);

        f.Windows.Open(new PopupWindow.Model("Note", "Covering"));

        Assert.True(closed);
        Assert.False(fullyClosed);
        // Code that waits for the close signal must still read the answer, since this close came
        // without one.
        Assert.False(model.IsConfirmed);
    }

    [Fact]
    public void A_covered_dialog_closed_by_its_own_button_leaves_the_window_above_it_open()
    {
        using var f = new UiFixture();
        var model = new GenericMessageWindow.Model().AddConfirmButton();
        var dialog = OpenMessage(f, model);
        f.Windows.Open(new OtherWindow.Model());
        // The dialog is not on top when its button is clicked. It has to take itself off the
        // stack, and not whatever window is uppermost.
        dialog.ConfirmButton.Click();

        Assert.True(model.IsConfirmed);
        Assert.IsType<OtherWindow>(Assert.Single(f.Windows.Stack));
    }

    [Fact]
    public void Reopening_for_a_new_question_uses_the_new_flags_and_drops_the_old_money_line()
    {
        using var f = new UiFixture();
        var window = OpenMessage(f, new GenericMessageWindow.Model().AddConfirmButton().AddMoneyWidget("money_tokens", 250));
        var line = Assert.Single(window.WidgetFactory.Anchor.Children);
        // Gives null when the child is missing or is not a label, so the comparison fails with a
        // plain message instead of a cast error.
        Assert.Equal("250", line.Find("Amount") is UiLabel amount ? amount.Text : null);
        window.ConfirmButton.Click();
        // Gives the closing window time to finish before it is opened again.
        f.Run(0.5);

        var second = new GenericMessageWindow.Model().AddCancelButton();
        var reopened = OpenMessage(f, second);

        // The service hands back the same window object, which is why flags and money lines from
        // the first question could survive.
        Assert.Same(window, reopened);
        Assert.Empty(window.WidgetFactory.Anchor.Children);
        // The old line has to be destroyed and not just detached from its anchor.
        Assert.True(line.IsDestroyed);
        // The second model asks only for a cancel button, so the confirm button of the first
        // question must be gone and the close button must appear.
        Assert.False(window.ConfirmButton.Active);
        Assert.True(window.GetCloseButton().Active);
    }

    [Fact]
    public void A_popup_without_button_or_picture_shows_only_its_exit()
    {
        using var f = new UiFixture();
        var model = new PopupWindow.Model("Title", "Text");
        f.Windows.Open(model);
        var popup = Assert.IsType<PopupWindow>(f.Windows.CurrentWindow.CurrentValue);

        Assert.False(popup.Button.Active);
        Assert.False(popup.Image.Active);
        // The exit button does not depend on the model, so a popup can be left even when nothing
        // else was added.
        Assert.True(popup.ExitButton.Active);
        popup.ExitButton.Click();
        Assert.False(model.IsConfirmed);
    }

    [Fact]
    public void A_popup_with_button_and_picture_confirms()
    {
        using var f = new UiFixture();
        var model = new WindowsResolver(() => { }).GetPopupWindow("Title", "Text").ShowButton(true).AddSprite(UiSprite.Icon(1));
        f.Windows.Open(model);
        var popup = Assert.IsType<PopupWindow>(f.Windows.CurrentWindow.CurrentValue);

        Assert.True(popup.Image.Active);
        // The expected sprite comes from a second Icon(1) call, so this relies on two such sprites
        // comparing equal.
        Assert.Equal(UiSprite.Icon(1), popup.Image.Sprite);
        popup.Button.Click();

        Assert.True(model.IsConfirmed);
        Assert.Empty(f.Windows.Stack);
    }

    [Fact]
    public void Help_windows_close_from_their_button()
    {
        using var f = new UiFixture();
        var resolver = new WindowsResolver(() => { });
        f.Windows.Open(resolver.GetHelpWindowModel());
        Assert.IsType<HelpWindow>(f.Windows.CurrentWindow.CurrentValue).CloseButton.Click();
        f.Windows.Open(resolver.GetDemoObjectivesWindowModel());
        Assert.IsType<DemoObjectivesWindow>(f.Windows.CurrentWindow.CurrentValue).CloseButton.Click();
        // Checked once after both windows: if either button had failed to close its window, that
        // window would still be on the stack.
        Assert.Empty(f.Windows.Stack);
    }

    [Fact]
    public void Each_getter_call_gives_a_new_model()
    {
        var resolver = new WindowsResolver(() => { });
        var first = resolver.GetGenericMessageWindowModel();
        var second = resolver.GetGenericMessageWindowModel();
        // The answer lives in the model, so a shared model would make the next question look
        // confirmed before it was asked.
        first.IsConfirmed = true;

        Assert.NotSame(first, second);
        Assert.False(second.IsConfirmed);
        Assert.NotSame(resolver.GetPopupWindow("a", "b"), resolver.GetPopupWindow("a", "b"));
        Assert.NotSame(resolver.GetHelpWindowModel(), resolver.GetHelpWindowModel());
    }

    [Fact]
    public void The_delete_account_action_is_handed_through()
    {
        var deleted = 0;
        new WindowsResolver(() => deleted++).DeleteAccount();
        // The resolver must run the action it was given, once for one call.
        Assert.Equal(1, deleted);
    }
}
