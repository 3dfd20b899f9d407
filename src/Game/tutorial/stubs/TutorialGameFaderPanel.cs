using Core;

namespace Tutorial;

/// <summary>Stand-in until the tutorial battle's panels land: records the fader's state.</summary>
public sealed class TutorialGameFaderPanel : DisposableBehaviour<TutorialGameFaderPanel.Model>
{
    public const float AnimationTime = 0.4f;

    public sealed record Model(object? BattleCamera);

    public bool IsClosedIn { get; private set; }

    public void EnableFader() => IsClosedIn = true;

    public void DisableFader() => IsClosedIn = false;
}
