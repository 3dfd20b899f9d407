/*
 * Drives the settings window of a booted game and compares the client's user model, the windows on
 * screen and the profile the backend holds. Tests get their game and window from OpenAsync and
 * take over the game with them. Where a changed setting must be on the server, CloseAsync comes
 * before the profile is read, because closing the window is what sends it. Tests that need a
 * second player start the backend themselves, let another client act on it first and then attach
 * the game to it.
 */
using Core.StateManagement;
using Platform.Auth;
using Tests.Data.Network;
using R3;
using Tests.Data.Auth;
using UI.Windows;
using UserModels;
using UserServices;

namespace Tests.Integration;

/// <summary>The settings window in the booted game, from the hub main window's button, against the local backend.</summary>
public class SettingsFlowTests
{
    /// <summary>
    /// Uses the given harness, or starts one on a seeded backend when none is given. The exact type
    /// checks make a wrong or missing window fail here instead of in the calling test.
    /// </summary>
    private static async Task<(BootHarness Game, GameSettingsWindow Window)> OpenAsync(BootHarness? attached = null)
    {
        var game = attached ?? await BootHarness.StartAsync(SeededBackend.Options());
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        game.Windows.Open(game.Root.WindowsResolver!.GetHubMainWindowModel(), isDisplacing: true);
        var hub = Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The click's result is asserted, so a button that takes no press is told apart from one
        // that opens the wrong window.
        Assert.True(hub.SettingsButton.Click());
        var window = Assert.IsType<GameSettingsWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The shine test reads the slide's position as soon as this method returns, so these
        // frames are the time the slide has to run.
        game.RunSeconds(0.5);
        return (game, window);
    }

    /// <summary>
    /// Waits until the operating window is hidden after the close. A profile read from the server
    /// before that point could still hold the old settings.
    /// </summary>
    private static async Task CloseAsync(BootHarness game, GameSettingsWindow window)
    {
        window.CloseButton.Click();
        game.RunSeconds(0.5);
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the settings upload");
    }

    [Fact]
    public async Task Sliders_and_vibration_reach_the_sound_at_once_and_the_server_when_the_window_closes()
    {
        var (game, window) = await OpenAsync();
        // Variables from a deconstructed tuple cannot be declared with await using, so a second
        // name for the same game carries the disposal.
        await using var owned = game;
        var user = game.Root.User!;
        // Kept from before the click, because the test expects the opposite of whatever the seeded
        // profile holds.
        var vibration = user.Settings.IsVibrationActive.CurrentValue;

        window.MusicSlider.Set(0.25f);
        window.EffectsSlider.Set(0.5f);
        window.VibrationButton.Click();
        // The window is still open here, so the checks that follow show the effect on the running
        // client before any close.
        game.RunSeconds(0.5);

        Assert.Equal(0.25f, user.Settings.MusicLevel.CurrentValue);
        Assert.True(game.Audio.TryGetGlobalParameter("MusicVolume", out var music, out _));
        // The level reaches the sound parameter multiplied by ten: a slider at 0.25 gives 2.5,
        // compared to three decimals.
        Assert.Equal(2.5f, music, 3);
        Assert.True(game.Audio.TryGetGlobalParameter("EffectsVolume", out var effects, out _));
        // Only a value above zero is required, so the scale of the effects parameter is not fixed
        // by this test.
        Assert.True(effects > 0);
        Assert.Equal(!vibration, user.Settings.IsVibrationActive.CurrentValue);

        await CloseAsync(game, window);
        var server = (await game.ServerProfileAsync())!.settings!;
        Assert.Equal(0.25f, server.musicLevel);
        Assert.Equal(0.5f, server.effectsLevel);
        Assert.Equal(!vibration, server.isVibrationActive);
    }

    [Fact]
    public async Task The_name_editor_enables_apply_only_for_a_new_valid_name_and_a_rename_survives_a_later_slider_change()
    {
        var (game, window) = await OpenAsync();
        await using var owned = game;
        var user = game.Root.User!;
        var editor = window.NameChanger;
        var oldName = user.Name.CurrentValue!;
        // Until the change button is pressed the field is locked, which is the state every later
        // check in this test departs from.
        Assert.False(editor.IsEditing);
        Assert.False(editor.InputField.Interactable);

        editor.ChangeButton.Click();
        Assert.True(editor.IsEditing);
        // Entering edit mode is not a rename in itself: apply stays off and the text is styled as
        // invalid before anything is typed.
        Assert.False(editor.ApplyButton.Interactable);
        Assert.Equal(UI.UiStyle.Danger, editor.InputField.TextColor);
        // The four refused texts include the empty one and the player's present name. The valid
        // name has to be last, because the loop leaves it in the field and the apply click then
        // sends it.
        foreach (var (text, valid) in new[] { ("Enter username", false), ("default_name", false), ("", false), (oldName, false), ("Neon Fox", true) })
        {
            editor.InputField.SetText(text);
            Assert.Equal(valid, editor.ApplyButton.Interactable);
        }

        editor.ApplyButton.Click();
        // Both conditions are needed: the new name must be in the model and the editor must have
        // left edit mode before the slider is moved.
        await game.RunUntilAsync(() => user.Name.CurrentValue == "Neon Fox" && !editor.IsEditing, "the rename's reply");
        // A slider moved after the rename carries no stale name to the profile.
        window.MusicSlider.Set(0.75f);
        await CloseAsync(game, window);

        var server = (await game.ServerProfileAsync())!;
        // Name and music level are checked together, since the settings upload comes after the
        // rename and could otherwise put the old name back.
        Assert.Equal("Neon Fox", server.name);
        Assert.Equal(0.75f, server.settings!.musicLevel);
        Assert.Equal("Neon Fox", user.Name.CurrentValue);
    }

    [Fact]
    public async Task Cancelling_an_edit_restores_the_profile_name_and_a_taken_name_leaves_the_typed_text()
    {
        // The backend is started here and not by the game's harness, so that two clients can share
        // it and a name used by one is taken for the other.
        await using var backend = await LocalBackend.BackendHost.StartAsync(0, SeededBackend.Options());
        // This client is disposed at the end of the block, before the game starts, and the name it
        // took stays with the backend.
        await using (var other = ClientHarness.Attached(backend))
        {
            await other.BootAsync();
            Assert.True(await other.AwaitAsync(other.Network!.ChangeName("Taken")));
        }
        // New preferences keep the game apart from the first client: they share the backend but no
        // local storage.
        var (game, window) = await OpenAsync(BootHarness.Attached(backend, new InMemoryPreferences()));
        await using var owned = game;
        var editor = window.NameChanger;
        var name = game.Root.User!.Name.CurrentValue;

        editor.ChangeButton.Click();
        editor.InputField.SetText("Something");
        editor.CancelButton.Click();
        // No frames are run between the cancel click and this check, so the text has to go back to
        // the profile's name within the click itself.
        Assert.Equal(name, editor.InputField.Text.CurrentValue);
        Assert.False(editor.IsEditing);

        editor.ChangeButton.Click();
        editor.InputField.SetText("Taken");
        editor.ApplyButton.Click();
        // A refused rename leaves the model's name as it was, so the end of edit mode is the only
        // sign that the reply has come.
        await game.RunUntilAsync(() => !editor.IsEditing, "the refused rename's reply");
        // After a refusal the field and the model differ on purpose: the field keeps "Taken" for
        // the player to correct, while the profile keeps its old name.
        Assert.Equal("Taken", editor.InputField.Text.CurrentValue);
        Assert.Equal(name, game.Root.User.Name.CurrentValue);
    }

    [Fact]
    public async Task The_discord_button_links_through_the_sign_in_window_and_unlinks_once_linked()
    {
        var (game, window) = await OpenAsync();
        await using var owned = game;
        var social = game.Root.User!.Social;

        // The same button does two things. While unlinked it opens the sign-in window; once
        // linked, the second press below unlinks without opening another window.
        window.DiscordButton.Button.Click();
        var login = Assert.IsType<AuthLoginWindow>(game.Windows.CurrentWindow.CurrentValue);
        login.LoginButton.Button.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is AuthSuccessWindow, "the link's success window");
        ((AuthSuccessWindow)game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();
        Assert.True(social.IsLinked(AuthType.Discord));
        Assert.True(window.DiscordButton.OnStateObject.Active);
        Assert.Equal("discord-player", (await game.ServerProfileAsync())!.social!.discordId);

        window.DiscordButton.Button.Click();
        // The wait is on the client's model, and the server's profile is read only after it.
        await game.RunUntilAsync(() => !social.IsLinked(AuthType.Discord), "the unlink");
        Assert.Same(window, game.Windows.CurrentWindow.CurrentValue);
        Assert.False(window.DiscordButton.OnStateObject.Active);
        // A missing social section, a missing id and an empty id all count as unlinked.
        Assert.True(string.IsNullOrEmpty((await game.ServerProfileAsync())!.social?.discordId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_conflict_keeps_the_side_the_player_confirms_after_a_cancelled_first_choice(bool keepLocal)
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0, SeededBackend.Options());
        // The other device must link first. The game's own sign-in with the same Discord account
        // then finds it taken by another profile, which brings up the conflict window.
        var remoteId = await LinkElsewhereAsync(backend);
        var (game, window) = await OpenAsync(BootHarness.Attached(backend, new InMemoryPreferences()));
        await using var owned = game;
        // Taken before the conflict is resolved, so that keeping the local side can be shown to
        // leave the player on the same profile.
        var localId = game.Root.User!.Id;

        window.DiscordButton.Button.Click();
        ((AuthLoginWindow)game.Windows.CurrentWindow.CurrentValue!).LoginButton.Button.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is SocialConflictResolutionWindow, "the conflict window");
        var conflict = (SocialConflictResolutionWindow)game.Windows.CurrentWindow.CurrentValue!;

        // Cancelled: the conflict stays open for another choice.
        conflict.LocalView.Button.Click();
        ((SocialConflictConfirmationWindow)game.Windows.CurrentWindow.CurrentValue!).CancelButton.Click();
        game.RunSeconds(0.5);
        // Same compares instances, so the conflict window must have stayed open underneath; a
        // newly opened one would fail.
        Assert.Same(conflict, game.Windows.CurrentWindow.CurrentValue);

        (keepLocal ? conflict.LocalView : conflict.RemoteView).Button.Click();
        ((SocialConflictConfirmationWindow)game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is AuthSuccessWindow, "the resolution's success window");
        // Looks through the whole stack, because a conflict window left beneath the success window
        // would not show up as the current one.
        Assert.DoesNotContain(game.Windows.Stack, w => w is SocialConflictResolutionWindow);
        ((AuthSuccessWindow)game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();

        // Keeping the local side leaves the id unchanged and moves the Discord link to it. Keeping
        // the remote side ends in a restart, so that branch waits for the lobby and the other
        // profile's id, and allows for a missing user meanwhile.
        if (keepLocal)
        {
            Assert.Equal(localId, game.Root.User.Id);
            Assert.Equal("discord-player", (await game.ServerProfileAsync())!.social!.discordId);
        }
        else
        {
            // The device switches to the account's profile and the game starts again on it.
            await game.RunUntilAsync(() => game.IsInLobby && game.Root.User?.Id == remoteId, "the game restarted on the account's profile");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Deleting_the_account_goes_ahead_only_through_the_dialogs_confirm_button(bool confirm)
    {
        var (game, window) = await OpenAsync();
        // Read before anything is pressed, to be compared with the id found after the game has
        // started again.
        var userId = game.Root.User!.Id;

        window.RemoveAccountButton.Click();
        var dialog = Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue);
        // Compared with the translation of the window's own title code, so rewording the text does
        // not break the test.
        Assert.Equal(game.Root.LocalizationService!.Translate(GameSettingsWindow.RemoveTitleCode), dialog.TitleText.Text);
        (confirm ? dialog.ConfirmButton : dialog.GetCloseButton()).Click();

        if (confirm)
            await game.RunUntilAsync(() => game.QuitCount == 1, "the quit after the deletion");
        else
        {
            // Something that must not happen cannot be waited for, so a second of frames is run
            // before checking that no quit was requested.
            game.RunSeconds(1);
            Assert.Equal(0, game.QuitCount);
            Assert.Same(window, game.Windows.CurrentWindow.CurrentValue);
        }
        // The next start finds the same profile only when nothing was deleted.
        await using var again = await game.StartAgainAsync();
        await again.RunUntilAsync(() => again.IsInLobby, "the lobby after starting again");
        // With confirm true the two ids must differ; with confirm false they must be equal.
        Assert.Equal(!confirm, userId == again.Root.User!.Id);
    }

    [Fact]
    public async Task The_social_window_reports_each_network_before_opening_its_page_and_the_policy_button_opens_the_policy()
    {
        var (game, window) = await OpenAsync();
        await using var owned = game;
        var links = game.Root.WindowsResolver!.Links!.Links;

        // Pressed before the social buttons, so the policy address is the first one in the
        // expected list of opened pages.
        window.TermsAndPrivacyButton.Click();
        window.SocialsButton.Click();
        var socials = Assert.IsType<SocialNetworksWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The order matters beyond this check: the loop clicks the views in this order, and both
        // lists below expect it.
        Assert.Equal(["Discord", "Twitter", "TikTok", "Instagram", "YouTube"], socials.Views.Select(v => v.Text.Text));
        foreach (var view in socials.Views)
            view.Button.Click();

        // Select is lazy and reads the list inside the assertion, so the lock has to be held
        // through the whole comparison.
        lock (game.Browser.Opened)
            Assert.Equal([links.PolicyUrl, links.DiscordUrl, links.TwitterUrl, links.TikTokUrl, links.InstagramUrl, links.YouTubeUrl],
                game.Browser.Opened.Select(u => u.OriginalString));
        // Other events are filtered out by kind and prefix, and an event without an id becomes an
        // empty text and drops out. What remains must be one event per network, in click order.
        Assert.Equal(["Social:Discord", "Social:Twitter", "Social:TikTok", "Social:Instagram", "Social:YouTube"],
            game.Analytics.Events.Where(e => e.Value<string>("kind") == "design").Select(e => e.Value<string>("eventId") ?? "")
                .Where(id => id.StartsWith("Social:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_socials_button_slides_its_shine_in_and_glows_while_the_window_is_open()
    {
        var (game, window) = await OpenAsync();
        await using var owned = game;
        var shine = window.SocialsButton.Find("SlideAnchor")!;

        Assert.True(window.Socials.IsGlowing);
        // Slid in, the shine rests at 0.7 of its own width: a shine 100 wide stands at 70. The
        // comparison is to one decimal.
        Assert.Equal(shine.Size.X * 0.7f, shine.Position.X, 1);
        await CloseAsync(game, window);
        // Extra frames beyond those CloseAsync runs, to give the shine time to slide back to zero.
        game.RunSeconds(0.6);

        Assert.False(window.Socials.IsGlowing);
        Assert.Equal(0, shine.Position.X, 1);
    }

    /// <summary>Another device links the stand-in's "player" Discord account to a profile of its own; that profile's id.</summary>
    private static async Task<string> LinkElsewhereAsync(LocalBackend.BackendHost backend)
    {
        // The client is disposed on return, but the profile and its link live on in the backend,
        // which the caller owns.
        await using var other = ClientHarness.Attached(backend);
        await other.BootAsync();
        using var browser = new FollowingBrowser();
        var discord = new DiscordAuthService(ProviderSettings.StandIn(backend.SignInAddress, AuthType.Discord, "motion-battle-desktop"),
            new LoopbackOAuthFlow(browser, other.Http), other.Http, other.Queue, new FakeFrameProvider());
        // The other device is the sign-in service alone, with no cheat panel: it reads the finished tutorial from the local profile only.
        other.User!.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
        // One fake fills three roles of the sign-in service, so no real window is needed to get
        // through the flow.
        var windows = new FakeAuthWindows();
        var auth = new AuthWindowService(other.Content!, other.User, windows, windows, new AuthPlatform([discord]), other.Network!, windows, () => { });
        // Asserted, because without this link the caller's sign-in would meet no conflict.
        Assert.True(await other.AwaitAsync(auth.TryAuth(false, AuthSource.Manually, AuthType.Discord)));
        return other.User.Id!;
    }
}
