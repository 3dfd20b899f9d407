using Core;
using Presets;
using R3;

namespace Tutorial;

/// <summary>Stand-in until the tutorial battle's panels land: records what it was asked to count.</summary>
public sealed class TutorialCountDownPanel : DisposableBehaviour<TutorialCountDownPanel.Model>
{
    public sealed record Model(CustomTimer CustomTimer);

    public (GestureType Type, int Count)? OpenedFor { get; private set; }

    public int OpenCount { get; private set; }

    public Observable<Unit> OpenCountDown(GestureType type, int count)
    {
        OpenedFor = (type, count);
        OpenCount++;
        return Observable.Return(Unit.Default);
    }

    public void CloseCountDown() => OpenedFor = null;
}
