using R3;

namespace UI.Windows;

/// <summary>The one-time hints of a window's parts, asked by key; the event window asks for its focused tab's.</summary>
public interface IContextHints
{
    /// <summary>Shows the hint of <paramref name="key"/> the first time it is met, or again when <paramref name="forced"/>.</summary>
    Observable<Unit> HandleContextTutorialForKey(string key, bool forced);

    /// <summary>Whether a hint exists for <paramref name="key"/>: without one, a button asking for it is drawn disabled.</summary>
    bool HasHint(string key) => true;
}
