using R3;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>The sign-in flows' windows on the window stack: each opens not displacing and answers once it has left the top.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class AuthWindows : IAuthWindows, ISocialConflictDialog
{
    private readonly WindowsService _windows;
    private readonly Func<WindowsResolver?> _resolver;

    /// <param name="resolver">The boot's resolver, built after the sign-in service.</param>
    public AuthWindows(WindowsService windows, Func<WindowsResolver?> resolver)
    {
        _windows = windows;
        _resolver = resolver;
    }

    public Observable<bool> ShowLoginPrompt(AuthType authType)
    {
        var model = _resolver()?.GetAuthLoginWindowModel(authType) ?? new AuthLoginWindow.Model(authType);
        return OpenUntilLeft<AuthLoginWindow>(model).Select(model, static (_, m) => m.IsConfirmed);
    }

    public Observable<Unit> ShowSuccess(AuthType authType) =>
        OpenUntilLeft<AuthSuccessWindow>(_resolver()?.GetAuthSuccessWindowModel() ?? new AuthSuccessWindow.Model());

    /// <summary>A sign-in failure; a request's failure is told in the player's words, like the error window tells it.</summary>
    public Observable<Unit> ShowMessage(string description)
    {
        if (RequestErrorText.Classify(description) != RequestErrorText.Kind.Unknown)
            description = RequestErrorText.ForPlayer(description, _windows.LocalizationService, _windows.SystemLanguage);
        return OpenUntilLeft<GenericMessageWindow>(new GenericMessageWindow.Model().AddDescription(description).AddConfirmButton());
    }

    /// <summary>The conflict window; the choice is read once it is fully closed (it has no exit but a confirmed side).</summary>
    public Observable<(bool IsConfirmed, bool IsLocalResolved)> ChooseUser(UserModelPatch local, UserModelPatch remote) =>
        Observable.Defer(() =>
        {
            var model = _resolver()?.GetSocialConflictResolutionWindowModel(local, remote)
                ?? new SocialConflictResolutionWindow.Model(local, remote, GameRoot.Instance?.Content?.Settings);
            _windows.Open(model);
            if (_windows.CurrentWindow.CurrentValue is not SocialConflictResolutionWindow)
                return Observable.Throw<(bool, bool)>(new InvalidOperationException($"Unable to open {nameof(SocialConflictResolutionWindow)}."));
            return _windows.ObserveWindowFullClose<SocialConflictResolutionWindow>().Select(model, static (_, m) => (m.IsConfirmed, m.IsLocalResolved));
        });

    // The window is on top when the watch starts, so the watch's first pair is the window leaving it.
    private Observable<Unit> OpenUntilLeft<TWindow>(object model)
        where TWindow : WindowBase =>
        Observable.Defer(() =>
        {
            _windows.Open(model);
            return _windows.CurrentWindow.CurrentValue is TWindow
                ? _windows.ObserveWindowClose<TWindow>()
                : Observable.Throw<Unit>(new InvalidOperationException($"Unable to open {typeof(TWindow).Name}."));
        });
}
