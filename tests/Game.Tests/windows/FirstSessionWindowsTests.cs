/*
 * Opens the first session's windows through a UiFixture, presses their widgets and checks what the
 * window, its model and the fakes then hold. Each test that opens a window builds its own fixture,
 * passes a model to the window service and then takes the typed window from Top, so the opening
 * has to come first. Quests supplies the model for the quest cards from a fixed price list. The
 * other models get fakes instead of real services: a recording browser, a random source with one
 * answer, and streams that reply at once.
 */
using Platform.Auth;
using R3;
using Tests.ui;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.UserAgreementWindow;

namespace Tests.Windows;

/// <summary>The first session's agreement, nickname and avatar windows opened with fake services.</summary>
public class FirstSessionWindowsTests
{
    /// <summary>
    /// Keeps each address in call order, duplicates included, so a test can count the presses that
    /// reached the browser.
    /// </summary>
    private sealed class Browser : IBrowserOpener
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>
    /// Pins just the two-argument Next and ignores its bounds, so the test's number reaches the
    /// name generator unchanged. A generator that drew through another overload would not get this
    /// number.
    /// </summary>
    private sealed class FixedDraw(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    /// <summary>
    /// A window opens only from a template listed here, so a test for another window type has to
    /// add its template first.
    /// </summary>
    private static UiFixture Fixture() => new(templates:
    [
        WindowTemplate.For<UserAgreementWindow>(), WindowTemplate.For<GreetingsWindow>(), WindowTemplate.For<AvatarSelectionWindow>(),
        WindowTemplate.For<QuestToDoWindow>(), WindowTemplate.For<QuestWaitWindow>(),
    ]);

    /// <summary>
    /// Builds the quest model from three prices, 150, 200 and 100. The last is cheaper than the one
    /// before it, which lets a test tell the pressed card's own price from the price of the current
    /// quest. nextQuest is a zero-based index, and 3 means that every quest is paid.
    /// </summary>
    private static (QuestToDoWindow.Model Model, UserModels.UserModel User) Quests(int nextQuest, int tokens)
    {
        // The id "tokens" must be the same in the settings, the quests and the user's balance
        // below, or the balance would not count towards the prices.
        var content = new UserContent.ContentStorage
        {
            Settings = new UserContent.SettingsContent { tokensMoneyId = "tokens" },
            TutorialSettings = new UserContent.TutorialSettingsContent
            {
                quests =
                [
                    new UserContent.Quest { titleCode = "q0", moneyId = "tokens", moneyAmount = 150 },
                    new UserContent.Quest { titleCode = "q1", moneyId = "tokens", moneyAmount = 200 },
                    new UserContent.Quest { titleCode = "q2", moneyId = "tokens", moneyAmount = 100 },
                ],
            },
        };
        var user = new UserModels.UserModel(null);
        // Just the balance and the quest index are filled in, the two values the cases vary.
        user.FillWithData(new UserModels.UserModelPatch
        {
            moneys = new UserModels.UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] },
            tutorial = new UserModels.UserTutorialPatch { nextQuestIndex = nextQuest },
        });
        var service = new UserServices.QuestService(user, content, new Tests.Services.FakeRequests());
        return (new QuestToDoWindow.Model(service, new QuestsViewFactory(user, content), user, content), user);
    }

    /// <summary>
    /// With index 1 the current quest costs 200, so 150 tokens fail even though the pressed card 2
    /// costs 100, and 200 tokens succeed from that same card. With index 0, the amounts 149 and 150
    /// lie on either side of the price 150.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 2, false)] // a cheaper card does not pay the dearer current quest
    [InlineData(1, 200, 2, true)] // any card reports the current quest when it can be paid
    [InlineData(0, 149, 0, false)]
    [InlineData(0, 150, 0, true)]
    [InlineData(3, 1000, 2, false)] // no quest is left: every card shows done
    public void A_price_press_reports_the_list_executed_only_when_the_current_quest_can_be_paid(int nextQuest, int tokens, int pressed, bool executed)
    {
        using var ui = Fixture();
        var (model, _) = Quests(nextQuest, tokens);
        ui.Windows.Open(model);
        var window = Top<QuestToDoWindow>(ui);

        window.Cards[pressed].PriceButton.Click();

        Assert.Equal(executed, model.IsExecuted.CurrentValue);
    }

    [Fact]
    public void The_quest_cards_show_the_paid_quests_done_and_tint_the_prices_the_player_cannot_pay()
    {
        using var ui = Fixture();
        var (model, _) = Quests(nextQuest: 1, tokens: 150);
        ui.Windows.Open(model);
        var window = Top<QuestToDoWindow>(ui);

        // Index 1 means that quest 0 is paid: its card shows the done group and no price, and the
        // other two show the reverse.
        Assert.Equal([true, false, false], window.Cards.Select(c => c.CompletedGroup.Active));
        Assert.Equal([false, true, true], window.Cards.Select(c => c.PriceButton.Active));
        // The tint follows each card's own price, unlike the press, which goes by the current
        // quest. With 150 tokens card 1 at 200 is out of reach, while card 2 at 100 is tinted as
        // payable although its turn has not come.
        Assert.Equal(QuestView.NotActiveColor, window.Cards[1].PriceButton.Color);
        Assert.Equal(QuestView.ActiveColor, window.Cards[2].PriceButton.Color);

        // This opens over the quest list, so Top has to be asked again for the new current window.
        // The model's number picks the icon at the same index.
        ui.Windows.Open(new QuestWaitWindow.Model(2));
        Assert.Equal(QuestWaitWindow.QuestIcons[2], Top<QuestWaitWindow>(ui).QuestImage.PresetId);
    }

    /// <summary>
    /// IsType demands the exact type, so a missing window or a different one fails here and not
    /// later as a null reference.
    /// </summary>
    private static T Top<T>(UiFixture ui)
        where T : WindowBase => Assert.IsType<T>(ui.Windows.CurrentWindow.CurrentValue);

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_agreements_confirm_button_shows_exactly_while_both_toggles_are_on(bool terms, bool privacy, bool shown)
    {
        using var ui = Fixture();
        // The toggles are set directly and the confirm button is never pressed, so neither the
        // links nor the event callback is needed.
        ui.Windows.Open(new UserAgreementWindow.Model(null, null));
        var window = Top<UserAgreementWindow>(ui);
        // Checked before any toggle is touched, so the button must start hidden and not merely
        // become hidden.
        Assert.False(window.ConfirmButton.Active);

        window.UserAgreementToggle.Set(terms);
        window.PrivacyPolicyToggle.Set(privacy);

        Assert.Equal(shown, window.ConfirmButton.Active);
        Assert.Equal(shown, window.IsConfirmed.CurrentValue);
        // Turning either off hides it again.
        window.UserAgreementToggle.Set(false);
        Assert.False(window.ConfirmButton.Active);
    }

    [Fact]
    public void A_policy_button_sets_its_own_toggle_and_opens_the_policy_page_each_time_and_confirming_closes_with_the_social_event()
    {
        using var ui = Fixture();
        var browser = new Browser();
        var links = new Core.LinkOpener(browser, new Core.GameLinks("https://policy.example/terms", "https://social.example", "https://support.example"));
        var events = new List<string>();
        ui.Windows.Open(new UserAgreementWindow.Model(links, events.Add));
        var window = Top<UserAgreementWindow>(ui);

        // Pressed twice on purpose: a button that flipped its toggle would leave it off after the
        // second press, and the toggle check below would fail.
        window.PrivacyPolicyButton.Click();
        window.PrivacyPolicyButton.Click();
        window.UserAgreementButton.Click();

        Assert.True(window.PrivacyPolicyToggle.IsOn.CurrentValue && window.UserAgreementToggle.IsOn.CurrentValue);
        Assert.Equal(3, browser.Opened.Count);
        // Both buttons lead to the one policy address, so the three presses leave three equal
        // entries.
        Assert.All(browser.Opened, u => Assert.Equal("https://policy.example/terms", u.AbsoluteUri));
        Assert.True(window.ConfirmButton.Click());
        // No frame is run after the click, so the window must leave the stack during the click
        // itself.
        Assert.Empty(ui.Windows.Stack);
        Assert.Equal([UserAgreementWindow.SocialAppEvent], events);
    }

    /// <summary>
    /// 42 is padded to 000042, while 999999 already fills the six digits and shows that nothing is
    /// cut off.
    /// </summary>
    [Fact]
    public void The_nickname_is_user_and_six_padded_digits_of_the_draw()
    {
        Assert.Equal("user000042", GreetingsWindow.GenerateUniqueName(new FixedDraw(42)));
        Assert.Equal("user999999", GreetingsWindow.GenerateUniqueName(new FixedDraw(999_999)));
    }

    [Fact]
    public void An_empty_name_cannot_be_confirmed_and_typing_allows_it_again()
    {
        using var ui = Fixture();
        // The draw of 7 becomes the proposed name user000007. It is not empty, so the window
        // starts out confirmable before anything is typed.
        ui.Windows.Open(new GreetingsWindow.Model(_ => Observable.Return(true), null, new FixedDraw(7)));
        var window = Top<GreetingsWindow>(ui);
        Assert.Equal("user000007", window.InputField.Text.CurrentValue);
        Assert.True(window.ConfirmButton.Interactable);

        window.InputField.SetText(string.Empty);
        Assert.False(window.ConfirmButton.Interactable);
        window.InputField.SetText("a");
        Assert.True(window.ConfirmButton.Interactable);
    }

    /// <summary>
    /// Pairs each kind of server reply with whether the window closes. "silent" is a stream that
    /// completes without a value, not one that never ends, and it must count as a refusal.
    /// </summary>
    public static TheoryData<string, bool> Replies => new() { { "free", true }, { "taken", false }, { "failed", false }, { "silent", false } };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_nickname_window_closes_only_when_the_server_takes_the_name(string reply, bool closes)
    {
        using var ui = Fixture();
        var sent = new List<string>();
        // Notes the name first and then picks the reply. The replies need no frames to arrive, so
        // the test can check the window straight after the click.
        Observable<bool> Answer(string name)
        {
            sent.Add(name);
            return reply switch
            {
                "free" => Observable.Return(true),
                "taken" => Observable.Return(false),
                "failed" => Observable.Throw<bool>(new InvalidOperationException("no network")),
                _ => Observable.Empty<bool>(),
            };
        }

        ui.Windows.Open(new GreetingsWindow.Model(Answer, null, new FixedDraw(1)));
        var window = Top<GreetingsWindow>(ui);
        window.InputField.SetText("Dancer");
        Assert.True(window.ValidGroup.Active);
        window.ConfirmButton.Click();

        // One request, carrying the typed name and not the proposed user000001.
        Assert.Equal(["Dancer"], sent);
        Assert.Equal(closes, ui.Windows.Stack.Count == 0);
        // After a refusal the window marks the name invalid, and the button must be usable again
        // so that the player can try another name.
        if (!closes)
        {
            Assert.True(window.InvalidGroup.Active);
            Assert.False(window.ValidGroup.Active);
            Assert.True(window.ConfirmButton.Interactable);
        }
    }

    [Fact]
    public void The_avatar_pick_is_the_last_one_and_confirming_counts_only_after_a_pick()
    {
        using var ui = Fixture();
        var model = new AvatarSelectionWindow.Model(["avatar_1", "avatar_2", "avatar_3"], ["hair_short", "hair_curly", "hair_ponytail"]);
        ui.Windows.Open(model);
        var window = Top<AvatarSelectionWindow>(ui);
        var confirms = 0;
        using var watch = window.OnButtonClicked.Subscribe(_ => confirms++);
        Assert.False(window.SelectionButton.Active);
        // Pressed while still hidden, to show that such a press does not reach OnButtonClicked.
        window.SelectionButton.Click();
        Assert.Equal(0, confirms);

        // Card 1 is picked before card 0, so the ids must come from index 0 of both lists, and
        // card 1 must lose its mark and its colour again.
        window.AvatarSelections[1].Button.Click();
        window.AvatarSelections[0].Button.Click();
        window.SelectionButton.Click();
        window.SelectionButton.Click();

        Assert.Equal(("avatar_1", "hair_short"), (model.AvatarId, model.HairCustomizationId));
        Assert.Equal([true, false, false], window.AvatarSelections.Select(v => v.Selection.Active));
        Assert.Equal(AvatarSelection.TargetSelectionColor, window.AvatarSelections[0].BackgroundMaterial!.Color);
        Assert.Equal(AvatarSelection.NoSelectionColor, window.AvatarSelections[1].BackgroundMaterial!.Color);
        // Both presses after the pick count, so the first one does not lock the button.
        Assert.Equal(2, confirms);
        // The window saves nothing and stays open: the tutorial closes it.
        Assert.Same(window, ui.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void The_avatar_window_draws_a_copy_of_its_background_material_while_open_and_puts_the_first_back_on_close()
    {
        using var ui = Fixture();
        ui.Windows.Open(new AvatarSelectionWindow.Model(["avatar_1"], ["hair_short"]));
        var window = Top<AvatarSelectionWindow>(ui);
        // The first opening only serves to get hold of the window. Once it is closed and a second
        // has run, the background carries its resting material, which is the reference for the
        // checks below.
        ui.Windows.Close(window);
        ui.Run(1);
        var original = window.Background.Material;

        // The same window reference is read after this second opening, so the test relies on the
        // service reusing the window instance.
        ui.Windows.Open(new AvatarSelectionWindow.Model(["avatar_1"], ["hair_short"]));
        var copy = window.Background.Material;
        Assert.NotSame(original, copy);
        // A view without an avatar stays hidden.
        Assert.Equal([true, false, false], window.AvatarSelections.Select(v => v.Root.Active));
        ui.Windows.Close(window);
        ui.Run(1);

        Assert.Same(original, window.Background.Material);
    }
}
