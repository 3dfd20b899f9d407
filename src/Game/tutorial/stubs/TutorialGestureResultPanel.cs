using Core;
using R3;

namespace Tutorial;

/// <summary>Stand-in until the tutorial battle's panels land: records the effects it played.</summary>
public sealed class TutorialGestureResultPanel : DisposableBehaviour<Unit>
{
    public List<bool> PlayedEffects { get; } = [];

    public void PlayEffect(bool isSuccess) => PlayedEffects.Add(isSuccess);
}
