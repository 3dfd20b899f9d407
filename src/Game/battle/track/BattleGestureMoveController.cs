using Core;
using System.Numerics;
using R3;

namespace Battle;

/// <summary>Moves one gesture's figure along its lane with the track, holding it at its beat point for the hover.</summary>
public sealed class BattleGestureMoveController : DisposableClass
{
    public const float BeatScaleFactor = 1.1f;
    public const float DefaultLineLength = 3.0f;

    private readonly LanePath _lanePath;
    private readonly float _startScale;
    private readonly float _endScale;
    private readonly int _beatsLifeTime;
    private readonly ReadOnlyReactiveProperty<float> _trackTime;
    private readonly LevelGestureModel _gestureModel;
    private readonly Func<float, float> _beatScalingCurve;
    private readonly BattleSettings _settings;
    private readonly IGestureFigure? _figure;
    private float _halfWindow;
    private float _startTime;
    private float _endTime;
    private float _perfectMoveRatio;
    private float _perfectMoveRatioHoveringOffset;
    private bool _perfectPointPassed;

    public BattleGestureMoveController(
        LanePath lanePath,
        float startScale,
        float endScale,
        int beatsLifeTime,
        ReadOnlyReactiveProperty<float> trackTime,
        LevelGestureModel gestureModel,
        Func<float, float> beatScalingCurve,
        BattleSettings settings,
        IGestureFigure? figure)
    {
        _lanePath = lanePath;
        _startScale = startScale;
        _endScale = endScale;
        _beatsLifeTime = beatsLifeTime;
        _trackTime = trackTime;
        _gestureModel = gestureModel;
        _beatScalingCurve = beatScalingCurve;
        _settings = settings;
        _figure = figure;
    }

    public Vector3 Position { get; private set; }

    public float Scale { get; private set; } = 1f;

    public bool PerfectPointPassed => _perfectPointPassed;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    protected override void OnInit()
    {
        var beat = _gestureModel.GestureLink.beatIndex;
        _halfWindow = _settings.BeatSuccessWindow * 0.5f;
        _startTime = beat - _beatsLifeTime;
        _endTime = beat + _halfWindow;
        _perfectMoveRatio = InverseLerp(_startTime, _endTime, beat);
        _perfectMoveRatioHoveringOffset = InverseLerp(_startTime, _endTime, beat + _settings.BeatPerfectHovering);
        var lifeTime = _beatsLifeTime == 0 ? 1 : _beatsLifeTime;
        _lanePath.SetLastVertex(new Vector3(0f, _halfWindow * DefaultLineLength / lifeTime, 0f));
        UpdateTrackTime(_trackTime.CurrentValue);
    }

    /// <summary>The beat at which the figure leaves its lane start.</summary>
    public float StartTime => _startTime;

    /// <summary>The beat after which the figure no longer moves: past the success window and the hover.</summary>
    public float SettleTime => Math.Max(_endTime, _endTime + _settings.BeatPerfectHovering);

    public Vector3 GetPosition(float ratio) => _lanePath.GetPointAtFraction(ratio);

    public float GetBeatScale(float time) => 1f + (BeatScaleFactor - 1f) * _beatScalingCurve(time % 1f);

    public float GetScale(float ratio) => _startScale + Math.Clamp(ratio, 0f, 1f) * (_endScale - _startScale);

    /// <summary>The fraction of the lane's length the figure stands at for a travel fraction.</summary>
    public float GetPositionFraction(float travel)
    {
        if (travel > _perfectMoveRatio && travel < _perfectMoveRatioHoveringOffset)
        {
            _perfectPointPassed = true;
            return _perfectMoveRatio;
        }

        return _perfectPointPassed ? travel - (_perfectMoveRatioHoveringOffset - _perfectMoveRatio) : travel;
    }

    /// <summary>Places the figure for track position t in beats; the spawner calls it while the figure moves.</summary>
    public void UpdateTrackTime(float t)
    {
        var beat = _gestureModel.GestureLink.beatIndex;
        var travel = InverseLerp(_startTime, _endTime, t);
        _gestureModel.MoveRatio.Value = InverseLerp(_startTime, beat, t);
        Position = GetPosition(GetPositionFraction(travel));
        Scale = GetBeatScale(t);
        _figure?.SetPlacement(Position, Scale);
    }
}
