using Core;
using R3;

namespace Tutorial;

/// <summary>The tutor's introduction before the second tutorial battle; this stand-in ends at once.</summary>
public class TutorialCutsceneController : DisposableBehaviour<Unit>
{
    /// <summary>The whole script; completes when the player has confirmed it.</summary>
    public virtual Observable<Unit> ObserveCutsceneEnd() => Observable.Return(Unit.Default);
}
