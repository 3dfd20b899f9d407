using Platform.Scenes;
using R3;

namespace Tutorial;

/// <summary>Plays a cutscene on its own when its scene starts; ends it with the object.</summary>
public sealed class TutorRunner : Component
{
    private readonly CompositeDisposable _disposables = new();

    public TutorialCutsceneController? CutsceneController { get; set; }

    protected override void Start()
    {
        if (CutsceneController == null)
            return;
        _disposables.Add(CutsceneController.Init());
        _disposables.Add(CutsceneController.ObserveCutsceneEnd().Subscribe());
    }

    protected override void OnDestroy() => _disposables.Dispose();
}
