using Core;
using System.Numerics;
using Platform.Rendering;
using R3;

namespace Battle;

/// <summary>A gesture's figure on the track: placed by its move controller, dressed by its doll.</summary>
public sealed class LevelGestureView : DisposableClass, ILevelGestureView, IGestureFigure
{
    private readonly LevelGestureModel _gestureModel;
    private readonly Func<LevelGestureDoll?> _loadDoll;

    /// <param name="loadDoll">Builds the visible model from the gesture type's preset; none while it cannot load.</param>
    public LevelGestureView(LevelGestureModel gestureModel, Func<LevelGestureDoll?> loadDoll)
    {
        _gestureModel = gestureModel;
        _loadDoll = loadDoll;
    }

    public LevelGestureModel GestureModel => _gestureModel;

    public LevelGestureDoll? Doll { get; private set; }

    public Vector3 Position { get; private set; }

    public float Scale { get; private set; } = 1f;

    /// <summary>Set once the figure has left its lane start; waiting figures are not drawn.</summary>
    public bool IsMoving { get; set; }

    protected override void OnInit()
    {
        Doll = _loadDoll();
        Doll?.PlayDisappear(true, Rgba.White);
        Group.Add(_gestureModel.State.Subscribe(OnGestureStateChanged));
        Group.Add(Disposable.Create(() => Doll = null));
    }

    public void SetPlacement(Vector3 worldPosition, float uniformScale)
    {
        Position = worldPosition;
        Scale = uniformScale;
    }

    public void PlayAppearAnimation() => Doll?.PlayAppear();

    public void PlayDisappearAnimation(bool isInstant, Rgba color) => Doll?.PlayDisappear(isInstant, color);

    public void OnComboChanged(int combo) => Doll?.UpdateComboVfx(combo);

    public void OnGestureStateChanged(GestureState state) => Doll?.SetPerfectState(state);

    public void HideGesture() => Doll?.HideFX();
}
