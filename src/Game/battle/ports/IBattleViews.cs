using R3;

namespace Battle;

/// <summary>The scene's feedback around the track, wired by the battle controller in its order.</summary>
public interface IBattleViews
{
    IDisposable InitEffects(IBattleContent content, IGestureHandler gestureHandler, IBattleModelHealth? health, IBattleModelCombo? combo);

    IDisposable InitPreviews(IBattleContent content, IGestureHandler gestureHandler, IBattleBoosterRules? boosters);

    IDisposable InitHints(IBattleContent content, BattleLevel level, ReadOnlyReactiveProperty<float> trackTimeBeats);

    void AppearPreviews();

    /// <summary>Puts the location's shader settings into the globals until the handle is disposed.</summary>
    IDisposable ApplyShaderData() => Disposable.Empty;

    /// <summary>Plays the camera cutscene; fires when it has played.</summary>
    Observable<Unit> PlayBattleCutscene();
}
