/*
 * Verifies the order in which GameMachine leaves and enters states, above all when a state asks
 * for another change while one is running. The constructor registers three spy states and then
 * calls Init, whose result ends the machine when disposed. The spies write to one shared journal,
 * so its lines show the exact interleaving. Hooks on the spies start nested changes or throw from
 * inside Init and Deinit.
 */
using Core;
using Core.StateManagement;

namespace Tests.core;

public class GameMachineTests
{
    public sealed class LobbyModel;

    public sealed class BattleModel;

    /// <summary>Records Init and Deinit into a shared journal, and can ask for a change from inside either.</summary>
    public abstract class SpyState<TModel>(List<string> journal) : GameStateBase<TModel> where TModel : class
    {
        public Action? DuringInit { get; set; }

        public Action? DuringDeinit { get; set; }

        public TModel? LastModel { get; private set; }

        public override void Init(TModel? model)
        {
            LastModel = model;
            journal.Add($"{GetType().Name}.Init");
            var hook = DuringInit;
            // Cleared before the call, so a hook fires once even if it leads back into the same
            // state.
            DuringInit = null;
            hook?.Invoke();
            // Written after the hook, so a nested change that ran at once would show its lines
            // before this one. If the hook throws, this line is missing.
            journal.Add($"{GetType().Name}.Init done");
        }

        public override void Deinit()
        {
            journal.Add($"{GetType().Name}.Deinit");
            var hook = DuringDeinit;
            DuringDeinit = null;
            hook?.Invoke();
        }
    }

    public sealed class Lobby(List<string> journal) : SpyState<LobbyModel>(journal);

    public sealed class Battle(List<string> journal) : SpyState<BattleModel>(journal);

    /// <summary>
    /// Shares its model class with Battle, so the two can only be told apart by state type.
    /// </summary>
    public sealed class Tutorial(List<string> journal) : SpyState<BattleModel>(journal);

    /// <summary>
    /// xUnit creates a new instance for each test, so the journal and the machine start fresh every
    /// time.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly GameMachine _machine = new();
    private readonly Lobby _lobby;
    private readonly Battle _battle;
    private readonly Tutorial _tutorial;
    private readonly IDisposable _group;

    public GameMachineTests()
    {
        _lobby = new Lobby(_journal);
        _battle = new Battle(_journal);
        _tutorial = new Tutorial(_journal);
        _machine.AddState(_lobby);
        _machine.AddState(_battle);
        _machine.AddState(_tutorial);
        _group = _machine.Init();
    }

    [Fact]
    public void The_first_change_only_initialises_and_later_changes_leave_before_entering()
    {
        var model = new BattleModel();
        _machine.ChangeState<Lobby>(null);
        _machine.ChangeState<Battle>(model);

        Assert.Equal(["Lobby.Init", "Lobby.Init done", "Lobby.Deinit", "Battle.Init", "Battle.Init done"], _journal);
        Assert.Same(model, _battle.LastModel);
        Assert.Same(_battle, _machine.CurrentState);
    }

    [Fact]
    public void Changing_to_the_current_state_leaves_and_enters_the_same_object()
    {
        _machine.ChangeState<Lobby>(new LobbyModel());
        _journal.Clear();
        var second = new LobbyModel();

        _machine.ChangeState<Lobby>(second);

        Assert.Equal(["Lobby.Deinit", "Lobby.Init", "Lobby.Init done"], _journal);
        Assert.Same(second, _lobby.LastModel);
    }

    /// <summary>
    /// The state is still entered; only the unsuitable model is dropped.
    /// </summary>
    [Fact]
    public void A_model_of_the_wrong_class_arrives_as_null()
    {
        _machine.ChangeState<Battle>(new LobbyModel());
        Assert.Null(_battle.LastModel);
        Assert.Same(_battle, _machine.CurrentState);
    }

    [Fact]
    public void A_change_asked_for_inside_init_runs_right_after_that_init_finishes()
    {
        // The request is held until the lobby's Init has returned. Run at once, it would leave a
        // lobby that is only half initialised.
        _lobby.DuringInit = () => _machine.ChangeState<Battle>(null);

        _machine.ChangeState<Lobby>(null);

        Assert.Equal(["Lobby.Init", "Lobby.Init done", "Lobby.Deinit", "Battle.Init", "Battle.Init done"], _journal);
        Assert.Same(_battle, _machine.CurrentState);
    }

    [Fact]
    public void A_change_asked_for_inside_deinit_runs_after_the_change_in_progress_and_each_state_leaves_once()
    {
        _machine.ChangeState<Lobby>(null);
        _journal.Clear();
        _lobby.DuringDeinit = () => _machine.ChangeState<Tutorial>(null);

        _machine.ChangeState<Battle>(null);

        // Battle is fully entered before the waiting request takes it to Tutorial. Running the
        // request inside Lobby.Deinit would make the machine leave the lobby a second time.
        Assert.Equal(["Lobby.Deinit", "Battle.Init", "Battle.Init done", "Battle.Deinit", "Tutorial.Init", "Tutorial.Init done"], _journal);
        Assert.Same(_tutorial, _machine.CurrentState);
        Assert.Single(_journal, "Lobby.Deinit");
    }

    [Fact]
    public void An_unregistered_target_is_logged_and_the_current_state_is_left_untouched()
    {
        _machine.ChangeState<Lobby>(null);
        _journal.Clear();
        using var log = new LogRecorder();

        _machine.ChangeState<UnknownState>(null);

        // The target is looked up before the current state is left, so an unknown type causes no
        // Deinit.
        Assert.Empty(_journal);
        Assert.Same(_lobby, _machine.CurrentState);
        Assert.Single(log.Errors, l => l.StartsWith("[GameMachine] Unable to change to UnknownState", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_in_init_reaches_the_caller_and_the_state_stays_current()
    {
        _battle.DuringInit = () => throw new InvalidOperationException("scene missing");

        Assert.Throws<InvalidOperationException>(() => _machine.ChangeState<Battle>(null));
        // The new state becomes current before its Init runs, and an exception does not roll that
        // back.
        Assert.Same(_battle, _machine.CurrentState);
    }

    [Fact]
    public void Disposing_the_owner_group_leaves_the_current_state_and_later_changes_are_refused()
    {
        var owner = new R3.CompositeDisposable { _group };
        _machine.ChangeState<Lobby>(null);
        _machine.ChangeState<Battle>(null);
        _journal.Clear();

        owner.Dispose();
        _machine.ChangeState<Lobby>(null);

        // Disposal leaves the active state once, and the later request adds no lines. CurrentState
        // still refers to Battle afterwards, so a value there does not mean that the state is
        // running.
        Assert.Equal(["Battle.Deinit"], _journal);
        Assert.Same(_battle, _machine.CurrentState);
    }

    [Fact]
    public void Disposing_before_any_change_deinitialises_nothing()
    {
        _group.Dispose();
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_second_state_of_one_type_is_refused()
    {
        // States are keyed by type, so a different Lobby object is refused as well.
        Assert.Throws<InvalidOperationException>(() => _machine.AddState(new Lobby(_journal)));
    }

    /// <summary>
    /// Implements the interface directly and is never added to the machine, which makes it a valid
    /// type argument with no registered state.
    /// </summary>
    private sealed class UnknownState : IGameState
    {
        public void Init(object? data)
        {
        }

        public void Deinit()
        {
        }
    }
}
