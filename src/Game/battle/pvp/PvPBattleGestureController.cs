using Platform.Rendering;
using R3;

namespace Battle;

/// <summary>The match's gesture track: the solo track over the match model; figures dissolve in white and ignore the combo.</summary>
public sealed class PvPBattleGestureController : BattleGestureController
{
    public PvPBattleGestureController(BattleLevel level, IBattleContent content, IReadOnlyList<LevelGestureLineData> lanes, PvPBattleModel battleModel,
        Func<LevelGestureModel, LevelGestureView?>? createFigure)
        : base(new Model(level, content, lanes, new MatchGestures(battleModel), null, battleModel, createFigure))
    {
        PerfectColor = Rgba.White;
        CommonColor = Rgba.White;
        PostColor = Rgba.White;
    }

    // The track reads the level's gestures and the judged-gesture stream of the match.
    private sealed class MatchGestures(PvPBattleModel model) : IGestureHandler
    {
        public List<LevelGestureModel> LevelGestures => model.LevelGestures;

        public int PassedMovesCount => model.SelfPlayer.Gestures.CurrentValue;

        public int PerfectMovesCount => model.SelfPlayer.TotalPerfectCount.CurrentValue;

        public Observable<LevelGestureModel> ObserveGestureHandled() => model.OnGesture;

        public void PublishHandled(LevelGestureModel gesture) => model.PublishHandled(gesture);
    }
}
