using Platform.Rendering;
using Presets;
using R3;

namespace Battle;

/// <summary>The figure of a gesture on the track, as the gesture model sees it.</summary>
public interface ILevelGestureView
{
    void PlayDisappearAnimation(bool isInstant, Rgba color);
}

/// <summary>The runtime state of one gesture of the level.</summary>
public sealed class LevelGestureModel : IDisposable
{
    private readonly ReactiveProperty<bool> _isHandled = new(false);
    private readonly ReactiveProperty<GestureState> _state = new(GestureState.InPreZone);

    public LevelGestureModel(int runtimeId, GestureLink gestureLink)
    {
        RuntimeId = runtimeId;
        GestureLink = gestureLink;
    }

    /// <summary>The gesture's index in the level's gesture list; watchers are keyed by it.</summary>
    public int RuntimeId { get; }

    public GestureLink GestureLink { get; }

    public ILevelGestureView? ViewInstance { get; private set; }

    /// <summary>The figure's progress along its lane, written by the gesture track.</summary>
    public ReactiveProperty<float> MoveRatio { get; } = new(0f);

    public ReadOnlyReactiveProperty<bool> IsHandled => _isHandled;

    public ReadOnlyReactiveProperty<GestureState> State => _state;

    public bool IsGestureDetectionSuccessful =>
        _state.Value is GestureState.InCommonZone or GestureState.InPerfectZone;

    public void InjectView(ILevelGestureView view) => ViewInstance = view;

    /// <summary>Forgets the figure when the track that made it is torn down.</summary>
    public void ClearView() => ViewInstance = null;

    public void SetAsHandled() => _isHandled.Value = true;

    public void SetState(GestureState state) => _state.Value = state;

    public void ResetModel()
    {
        _state.Value = GestureState.InPreZone;
        _isHandled.Value = false;
    }

    public void PlayDisappearAnimation(bool isInstant, Rgba color) => ViewInstance?.PlayDisappearAnimation(isInstant, color);

    public void Dispose()
    {
        _isHandled.Dispose();
        _state.Dispose();
        MoveRatio.Dispose();
    }
}
