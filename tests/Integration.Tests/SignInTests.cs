/*
 * Boots the whole game against a seeded local backend and checks how accounts are linked,
 * cancelled and unlinked through its sign-in windows. Each test gets its own game past the
 * tutorial, starts a call on the auth service wrapped in Pending, clicks the windows that TopAsync
 * waits for, and only then awaits the outcome. Results are read from the local profile, the
 * server's copy, the window stack and the list of opened browser pages. Nothing moves unless
 * frames are stepped, so the waits go through the harness.
 */
using Platform.Logging;
using R3;
using UI;
using UI.Windows;
using UserServices;

namespace Tests.Integration;

/// <summary>Linking an account through the booted game's own sign-in windows, against the local backend's stand-in provider.</summary>
public class SignInTests
{
    private static async Task<BootHarness> BootCompletedAsync()
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options());
        // The develop cheat panel's skip is the shortcut past the first session; it lands the profile before its restart.
        await game.SkipTutorialsAsync();
        return game;
    }

    /// <summary>
    /// Needs a booted game: the resolver and its service are taken as present, and a null here
    /// would throw.
    /// </summary>
    private static AuthWindowService Auth(BootHarness game) => game.Root.WindowsResolver!.AuthWindowService!;

    /// <summary>Subscribes now; the value (or failure) arrives while the test steps frames.</summary>
    private sealed class Pending<T>
    {
        private readonly IDisposable _subscription;

        /// <summary>
        /// The subscription starts the call. A value fills Value and HasValue, and a failed
        /// completion fills Failure. A source that completes successfully without a value sets
        /// neither, so WaitAsync would go on until the harness gives up.
        /// </summary>
        public Pending(Observable<T> source) =>
            _subscription = source.Subscribe(v => { Value = v; HasValue = true; }, r => { if (r.IsFailure) Failure = r.Exception; });

        public T? Value { get; private set; }

        public bool HasValue { get; private set; }

        public Exception? Failure { get; private set; }

        public async Task<T> WaitAsync(BootHarness game, string what)
        {
            // Failure ends the wait as well, so a failed call shows its exception in the assert
            // below instead of a bare timeout.
            await game.RunUntilAsync(() => HasValue || Failure != null, what);
            _subscription.Dispose();
            Assert.Null(Failure);
            return Value!;
        }
    }

    private static async Task<TWindow> TopAsync<TWindow>(BootHarness game)
        where TWindow : WindowBase
    {
        // Only the top window counts: a window of the wanted type that lies under another one does
        // not end the wait.
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is TWindow, typeof(TWindow).Name);
        return (TWindow)game.Windows.CurrentWindow.CurrentValue!;
    }

    /// <summary>
    /// Both halves must agree. A false result therefore also covers a button with both objects
    /// active or both inactive, not just a plain unlinked one.
    /// </summary>
    private static bool IsShownLinked(AuthButtonView button) => button.OnStateObject.Active && !button.OffStateObject.Active;

    [Theory]
    [InlineData(AuthType.Discord)]
    [InlineData(AuthType.Google)]
    public async Task The_login_and_success_windows_link_the_account_on_the_profile_and_the_server(AuthType type)
    {
        using var log = new LogCapture();
        await using var game = await BootCompletedAsync();
        // Kept to prove by reference that both sign-in windows are gone at the end and the same
        // window is on top again.
        var below = game.Windows.CurrentWindow.CurrentValue;

        // Started but not awaited yet, because the clicks below are what settle it; awaiting here
        // would leave nobody to press the buttons.
        var link = new Pending<bool>(Auth(game).TryAuth(false, AuthSource.Manually, type));
        var login = await TopAsync<AuthLoginWindow>(game);
        Assert.Equal(type, login.ActiveModel!.AuthType);
        Assert.False(IsShownLinked(login.LoginButton));
        Assert.True(login.LoginButton.Button.Click());
        var success = await TopAsync<AuthSuccessWindow>(game);
        Assert.True(success.ConfirmButton.Click());

        Assert.True(await link.WaitAsync(game, "the link"));
        Assert.True(game.Root.User!.Social.IsLinked(type));
        Assert.Same(below, game.Windows.CurrentWindow.CurrentValue);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        var profile = (await game.ServerProfileAsync())!;
        Assert.False(string.IsNullOrEmpty(type == AuthType.Discord ? profile.social?.discordId : profile.social?.googleId));
    }

    [Fact]
    public async Task Force_auth_links_without_a_window_and_does_nothing_once_linked()
    {
        await using var game = await BootCompletedAsync();
        // Copied into a list, so the later comparisons are against the stack as it was before the
        // link, even if the live one changes.
        var stack = game.Windows.Stack.ToList();

        await new Pending<Unit>(Auth(game).ForceAuth(AuthType.Discord)).WaitAsync(game, "the forced link");

        Assert.True(game.Root.User!.Social.IsLinked(AuthType.Discord));
        Assert.Equal(stack, game.Windows.Stack);
        Assert.Single(game.Browser.Opened);

        await new Pending<Unit>(Auth(game).ForceAuth(AuthType.Discord)).WaitAsync(game, "the second forced link");
        var again = new Pending<bool>(Auth(game).TryAuth(false, AuthSource.Manually, AuthType.Discord));
        Assert.False(await again.WaitAsync(game, "the prompt of a linked account"));
        Assert.Equal(stack, game.Windows.Stack);
        // Still the one page from the first link: neither the repeated forced link nor the prompt
        // went to the provider again, and the prompt answered false without opening a window.
        Assert.Single(game.Browser.Opened);
    }

    [Fact]
    public async Task Cancelling_the_login_window_links_nothing_and_opens_no_browser()
    {
        await using var game = await BootCompletedAsync();
        var below = game.Windows.CurrentWindow.CurrentValue;

        var link = new Pending<bool>(Auth(game).TryAuth(false, AuthSource.Manually, AuthType.Google));
        var login = await TopAsync<AuthLoginWindow>(game);
        // Taken while the window is open, so IsConfirmed can still be read once the cancel has
        // closed it.
        var model = login.ActiveModel!;
        Assert.True(login.CancelButton.Click());

        Assert.False(await link.WaitAsync(game, "the cancelled link"));
        Assert.False(model.IsConfirmed);
        Assert.False(game.Root.User!.Social.IsLinked(AuthType.Google));
        Assert.Empty(game.Browser.Opened);
        Assert.Same(below, game.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public async Task A_shown_login_button_flips_on_link_and_unlink_and_a_linked_one_only_cancels()
    {
        await using var game = await BootCompletedAsync();
        game.Windows.Open(game.Root.WindowsResolver!.GetAuthLoginWindowModel(AuthType.Discord));
        var login = await TopAsync<AuthLoginWindow>(game);
        Assert.False(IsShownLinked(login.LoginButton));

        // Links behind the open window's back, so the flip below has to come from the button
        // following the profile, not from its own click.
        await new Pending<Unit>(Auth(game).ForceAuth(AuthType.Discord)).WaitAsync(game, "the link");
        Assert.True(IsShownLinked(login.LoginButton));
        // The linked button accepts the click, yet the window stays on top and its model stays
        // unconfirmed.
        Assert.True(login.LoginButton.Button.Click());
        Assert.Same(login, game.Windows.CurrentWindow.CurrentValue);
        Assert.False(login.ActiveModel!.IsConfirmed);

        await new Pending<Unit>(Auth(game).Logout(AuthType.Discord)).WaitAsync(game, "the unlink");
        Assert.False(IsShownLinked(login.LoginButton));
        // A missing social block, a null id and an empty id all count as unlinked here.
        Assert.Equal("", (await game.ServerProfileAsync())!.social?.discordId ?? "");

        Assert.True(login.CancelButton.Click());
        Assert.DoesNotContain(game.Windows.Stack, w => w is AuthLoginWindow);
    }

    [Fact]
    public async Task The_login_window_closes_itself_even_when_another_window_covers_it()
    {
        await using var game = await BootCompletedAsync();
        var link = new Pending<bool>(Auth(game).TryAuth(false, AuthSource.Manually, AuthType.Discord));
        var login = await TopAsync<AuthLoginWindow>(game);
        var notice = new GenericMessageWindow.Model().AddDescription("on top").AddConfirmButton();
        game.Windows.Open(notice);

        // Clicked while the notice covers the login window: the close must take out the login
        // window itself, not whatever is on top.
        Assert.True(login.CancelButton.Click());

        Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.DoesNotContain(game.Windows.Stack, w => w is AuthLoginWindow);
        Assert.False(await link.WaitAsync(game, "the cancelled link"));
    }
}
