using Battle;
using Platform.Logging;
using R3;
using UserContent;

namespace UserServices.Relay;

/// <summary>Starts the bot's play once the match battle's model exists; the play ends with the match.</summary>
public sealed class RelayBotPlayState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly CompositeDisposable _disposable = new();
    private readonly SerialDisposable _play = new();

    public RelayBotPlayState(RelayMachine relayMachine) => _relayMachine = relayMachine;

    public IDisposable Init()
    {
        Log.Info("[RelayService] RelayBotPlayState");
        _disposable.Add(_play);
        _disposable.Add(_relayMachine.BattleModel.Subscribe(model =>
        {
            if (model != null)
                OnBattleStarted(model);
        }));
        return _disposable;
    }

    public void OnBattleStarted(PvPBattleModel battleModel)
    {
        var machine = _relayMachine;
        var bot = machine.RelayModel.Opponent!;
        var level = machine.Content.GetLevelContentById(machine.RelayModel.LevelId);
        var health = new PvPBattleBotHealthController(bot, level);
        var score = new PvPBattleBotScoreController(bot, machine.Content);
        var brain = new PvPBattleBotBrainController(machine, battleModel, health, score);
        // A new battle model replaces the play of the previous one.
        _play.Disposable = brain.Init();
    }
}
