using R3;
using UserModels;

namespace UserServices;

/// <summary>The windows the sign-in flows open; the window framework implements it.</summary>
public interface IAuthWindows
{
    /// <summary>The sign-in prompt of the provider; true when the player confirmed, once it has closed.</summary>
    Observable<bool> ShowLoginPrompt(AuthType authType);

    /// <summary>The success window; one value once it has closed.</summary>
    Observable<Unit> ShowSuccess(AuthType authType);

    /// <summary>The generic message window with a confirm button; one value once it has closed.</summary>
    Observable<Unit> ShowMessage(string description);
}

/// <summary>The choice between the local and the remote progress after a sign-in conflict.</summary>
public interface ISocialConflictDialog
{
    /// <summary>Opens the conflict window with both profiles; once it has fully closed, whether the player confirmed and chose the local side.</summary>
    Observable<(bool IsConfirmed, bool IsLocalResolved)> ChooseUser(UserModelPatch local, UserModelPatch remote);
}

/// <summary>The sign-in analytics event.</summary>
public interface IAuthAnalytics
{
    void SendAuthEvent(AuthType authType, AuthSource source, bool isLinked, string? currentLevel);
}
