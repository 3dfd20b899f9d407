using Core;
using R3;

namespace Tutorial;

/// <summary>Stand-in until the tutorial cutscene lands: its script ends at once.</summary>
public sealed class TutorialCutsceneController : DisposableBehaviour<Unit>
{
    public Observable<Unit> ObserveCutsceneEnd() => Observable.Return(Unit.Default);
}
