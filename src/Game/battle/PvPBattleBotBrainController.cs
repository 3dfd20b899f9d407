using Core;
using Presets;
using R3;
using UserServices.Relay;

namespace Battle;

/// <summary>Decides, at each gesture's beat, whether the bot passes it, passes it perfectly or misses it.</summary>
/// <remarks>The bot's skill is the product of three factors: the player's pass progress, the player's recent win ratio
/// and how well the player does in this battle. Nothing of it is sent anywhere.</remarks>
public sealed class PvPBattleBotBrainController : DisposableClass
{
    public const float MinProbability = 0.7f;
    public const float MaxProbability = 1.0f;
    public const float ProbabilityRunningSpeed = 0.3f;
    public const float TotalProbability = 0.9f;

    private readonly IRelayMatchContext _relayMachine;
    private readonly PvPBattleModel _battleModel;
    private readonly PvPBattleBotHealthController _healthController;
    private readonly PvPBattleBotScoreController _scoreController;
    private readonly float _progressProbability;
    private readonly float _historyProbability;
    private float _runningProbability;

    public PvPBattleBotBrainController(IRelayMatchContext relayMachine, PvPBattleModel battleModel,
        PvPBattleBotHealthController healthController, PvPBattleBotScoreController scoreController)
    {
        _relayMachine = relayMachine;
        _battleModel = battleModel;
        _healthController = healthController;
        _scoreController = scoreController;
        _progressProbability = BotProgress.Lerp(MinProbability, MaxProbability, GetProgressRatio());
        _historyProbability = BotProgress.Lerp(MinProbability, MaxProbability, relayMachine.HistoryBuffer.GetWinRatio());
        _runningProbability = MaxProbability;
    }

    public float ProgressProbability => _progressProbability;

    public float HistoryProbability => _historyProbability;

    public float RunningProbability => _runningProbability;

    private RelayModel.RelayPlayer Bot =>
        _relayMachine.RelayModel.Opponent ?? throw new InvalidOperationException("The bot plays only once its profile is the opponent.");

    protected override void OnInit()
    {
        Group.Add(ObserveGestureState().Subscribe(HandleGesture));
        // Each judged gesture of the player moves the running factor 30 % of the way toward its target.
        Group.Add(_battleModel.SelfPlayer.OnGesture.Subscribe(gesture =>
        {
            var target = gesture.IsPassed ? MaxProbability : MinProbability;
            _runningProbability += (target - _runningProbability) * ProbabilityRunningSpeed;
        }));
    }

    public float GetProgressRatio() => BotProgress.GetProgressRatio(_relayMachine.UserModel, _relayMachine.Content);

    public float GetSuccessProbability() => _progressProbability * _historyProbability * _runningProbability;

    public float GetPerfectProbability() => GetSuccessProbability();

    /// <summary>The type of each level gesture, in list order, on the first track position at or past its beat; at most one per position.</summary>
    public Observable<GestureType> ObserveGestureState() => Observable.Create<GestureType, PvPBattleModel>(_battleModel, static (observer, model) =>
    {
        var counter = 0;
        return model.TrackTimeBeats.Subscribe(beats =>
        {
            var gestures = model.LevelGestures;
            if (counter < gestures.Count && beats >= gestures[counter].GestureLink.beatIndex)
            {
                observer.OnNext(gestures[counter].GestureLink.type);
                counter++;
            }
            if (counter >= gestures.Count)
                observer.OnCompleted();
        });
    });

    public void HandleGesture(GestureType type)
    {
        var bot = Bot;
        if (bot.Health.CurrentValue <= 0)
            return;
        var r1 = ExtensionMethods.UnitInclusive(_relayMachine.Random);
        var r2 = ExtensionMethods.UnitInclusive(_relayMachine.Random);
        var p = GetSuccessProbability();
        var a = Math.Min(p, TotalProbability);
        var passed = r1 < a;
        var state = !passed ? GestureState.InPostZone : r2 < p ? GestureState.InPerfectZone : GestureState.InCommonZone;
        var gesture = GestureData.Of(type, state);
        _healthController.OnGestureHandled(gesture);
        _scoreController.OnGestureHandled(gesture);
        // A missed bot gesture changes its combo and misses but shows nothing.
        if (passed)
            bot.PublishGesture(gesture);
    }
}
