using Battle;
using Core;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Loop;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Integration;

/// <summary>
/// One solo battle from the pre-battle window to the lobby against the local backend: the level start, the battle
/// played with automatic motion on the loop's clock, the posted result, the money, and the server's copy afterwards.
/// </summary>
public class SoloBattleTests
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    internal sealed class Rig : IAsyncDisposable
    {
        public const float FrameSeconds = 1f / 60f;

        private readonly CompositeDisposable _group = new();

        private Rig(ClientHarness client, GameLoop loop, UiCanvas canvas)
        {
            Client = client;
            Loop = loop;
            Canvas = canvas;
        }

        public ClientHarness Client { get; }

        /// <summary>The loop the battle and the windows run on: headless by default, a window's for snapshots.</summary>
        public GameLoop Loop { get; }

        public UiCanvas Canvas { get; }

        public AudioSystem Audio { get; private set; } = null!;

        public WindowsService Windows { get; private set; } = null!;

        public UserModel User => Client.User!;

        public ContentStorage Content => Client.Content!;

        public LevelsService Levels { get; private set; } = null!;

        public EventService Events { get; private set; } = null!;

        public BattleWindowsResolver Resolver { get; private set; } = null!;

        public GameMachine Machine { get; } = new();

        public BattleState State { get; private set; } = null!;

        public Lobby LobbyState { get; } = new();

        public List<string> LevelStarts { get; } = [];

        public static async Task<Rig> StartAsync(bool tutorialCompleted = true, GameLoop? loop = null, UiCanvas? canvas = null)
        {
            loop ??= new HeadlessHost(start: DuringEvent).Loop;
            // The battle plays on the loop's fake time; the server times its result on the same clock.
            var playClock = new FollowingClock();
            playClock.Follow(loop.RealTime);
            var client = await ClientHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent), PlayClock = playClock }));
            await client.BootAsync();
            var rig = new Rig(client, loop, canvas ?? new UiCanvas());
            await rig.BuildAsync(tutorialCompleted);
            return rig;
        }

        private async Task BuildAsync(bool tutorialCompleted)
        {
            var loop = Loop;
            var requests = new NetworkRuleRequests(Client.Network!);
            var clock = new TimeService(requests, loop.Time);
            await Client.AwaitAsync(clock.SyncTime());
            // A few skill levels, so the battle has health to lose and the level money is not zero. This rig builds the
            // battle from the services alone, with no game root and so no cheat panel: the state is seeded by upload.
            await Client.AwaitAsync(User.ApplyPatch(new UserModelPatch
            {
                tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted },
                skills = new UserSkillsPatch { skills = [new() { id = "skill_health", level = 3 }, new() { id = "skill_energy", level = 1 }, new() { id = "skill_earn", level = 4 }] },
            }));
            await Client.IdleAsync();

            Audio = AudioSystem.CreateSilent(SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content")), loop.Time);
            foreach (var bank in Audio.Catalog.Banks)
                Audio.LoadBank(bank.Name);
            for (var i = 0; i < 10; i++)
                Audio.Update();
            var localization = new LocalizationService(Content, SystemLanguage.English);
            Windows = new WindowsService(Canvas, new UiTime(loop.Frames, loop.Time),
                new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. BattleWindowsResolver.Templates]), () => localization, SystemLanguage.English, () => { });
            _group.Add(Windows.Init(new WindowsService.Model()));
            Windows.Initialize(_ => { }).Subscribe();

            var skills = new SkillsService(User, Content, new MoneyService(User), new NoPins(), loop.Frames);
            var boosters = new BoosterService(User, Content, clock, requests, new Tests.Services.SilentServiceAnalytics(), loop.Time);
            _group.Add(boosters.Init());
            var liveBoosters = new BoostersController(User, Content, boosters);
            Levels = new LevelsService(User, Content, localization, skills, new ControllerTirelessness(liveBoosters), loop.Frames);
            var stamina = new StaminaService(User, Content, clock, new Tests.Services.SilentServiceAnalytics(), new NoPins(), new NoWindow(), loop.Frames, loop.Time);
            _group.Add(stamina.Init());
            Events = new EventService(User, Content, requests, clock, loop.Time);
            _group.Add(Events.Init());
            Func<ILeaderboardSource> board = () => Events;
            Resolver = new BattleWindowsResolver(new BattleWindowsResolver.Services
            {
                Content = Content,
                User = User,
                Levels = Levels,
                Skills = skills,
                Stamina = stamina,
                Boosters = boosters,
                Events = Events,
                LeaderboardSourceResolver = board,
                StartLevel = id =>
                {
                    LevelStarts.Add(id);
                    return Client.Network!.StartLevel(id);
                },
            });
            _group.Add(Machine.Init());
            State = new BattleState(new BattleStateServices
            {
                Content = Content,
                Windows = Windows,
                Resolver = Resolver,
                Machine = Machine,
                Levels = Levels,
                User = User,
                Loop = loop,
                Audio = Audio,
                ToLobby = section => Machine.ChangeState<Lobby>(section),
                Translate = localization.Translate,
                AvatarPresets = new Tests.Lobby.Avatar.ContentDollPresets(),
            });
            Machine.AddState(State);
            Machine.AddState(LobbyState);
            Machine.ChangeState<Lobby>(null);

            // What the lobby does with the pre-battle window's hand-over: the battle runs on the copy taken before the start.
            StartLevel = (levelId, copy) => Machine.ChangeState<BattleState>(new BattleState.StateModel
            {
                LevelContentId = levelId,
                BattleUser = BattleState.BattleUser.FromProfile(copy, Content),
                BoostersController = new BoostersController(copy, Content, boosters),
                EventService = Events,
                LeaderboardSourceResolver = board,
            });
        }

        public Action<string, UserModel> StartLevel { get; private set; } = (_, _) => { };

        public PreBattleWindow OpenPreBattle(string levelId)
        {
            Windows.Open(Resolver.GetPreBattleWindowModel(levelId, StartLevel));
            return (PreBattleWindow)Windows.CurrentWindow.CurrentValue!;
        }

        public T? Top<T>() where T : WindowBase => Windows.CurrentWindow.CurrentValue as T;

        /// <summary>Runs loop frames, and waits for the backend whenever a request is in flight, until the condition holds.</summary>
        public async Task RunUntilAsync(Func<bool> condition, double maxLoopSeconds = 200)
        {
            var frames = 0;
            while (!condition())
            {
                Client.Queue.Pump();
                if (Client.Backend!.IsOperating.CurrentValue)
                {
                    await Client.Queue.PumpUntilAsync(() => !Client.Backend.IsOperating.CurrentValue);
                    continue;
                }
                if (++frames > maxLoopSeconds * 60)
                    throw new Xunit.Sdk.XunitException($"Not reached within {maxLoopSeconds} s of loop time.");
                Loop.RunFrame(FrameSeconds);
            }
        }

        public async Task RunSecondsAsync(double seconds)
        {
            var end = Loop.Clock.Time + seconds;
            await RunUntilAsync(() => Loop.Clock.Time >= end, seconds + 1);
        }

        public async ValueTask DisposeAsync()
        {
            _group.Dispose();
            Audio?.Dispose();
            await Client.DisposeAsync();
        }
    }

    internal sealed class Lobby : IGameState
    {
        public List<LobbyBattleSection?> Entries { get; } = [];

        public bool IsCurrent { get; private set; }

        public void Init(object? data)
        {
            IsCurrent = true;
            if (data is LobbyBattleSection section)
                Entries.Add(section);
        }

        public void Deinit() => IsCurrent = false;
    }

    private sealed class NoPins : IRunningPinsSource
    {
        public IEnumerable<PinContent> GetRunningPinsContent() => [];
    }

    private sealed class NoWindow : IStaminaRecoveredWindow
    {
        public void Open()
        {
        }
    }

    private static int Tokens(UserModelPatch profile) => profile.moneys!.moneys!.Single(m => m.id == "tokens").amount;

    [Fact]
    public async Task A_level_played_from_the_pre_battle_window_reaches_the_server_and_the_lobby_opens_where_the_result_says()
    {
        await using var rig = await Rig.StartAsync();
        var stamina = rig.User.Stamina.Amount.CurrentValue;
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        var cost = rig.Content.GetLevelContentById(Level)!.staminaRequiredAmount;

        var preBattle = rig.OpenPreBattle(Level);
        preBattle.PlayButton.Click();
        await rig.RunUntilAsync(() => rig.State.IsActive);

        Assert.Equal([Level], rig.LevelStarts);
        Assert.Equal(stamina - cost, rig.User.Stamina.Amount.CurrentValue);
        await rig.RunUntilAsync(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        Assert.NotNull(rig.Top<GameplayWindow>());

        await rig.RunUntilAsync(() => rig.Top<GameVictoryWindow>() != null);

        var window = rig.Top<GameVictoryWindow>()!;
        var model = window.ActiveModel!;
        Assert.Equal(BattleResult.BattleResultType.Victory, model.BattleResultType);
        Assert.True(model.ScoreAmount > 0);
        Assert.True(model.Income > 0);
        Assert.Equal(model.ScoreAmount.ToString(), window.BigScoreText.Text);
        var money = rig.Levels.GetLevelMoneyBonus(Level, model.ScoreAmount).Amount;
        var modificator = UserServices.SkillsService.GetSkillModificator("skill_earn", rig.User, rig.Content);
        Assert.Equal((int)MathF.Round(modificator * model.ScoreAmount * rig.Content.GetLevelContentById(Level)!.earnMultiplier, MidpointRounding.AwayFromZero), money);
        Assert.Equal(money, model.Income);
        Assert.Equal(tokens + money, rig.User.Moneys.GetMoneyAmount("tokens"));

        window.RoadMapButton.Click();

        var entry = Assert.Single(rig.LobbyState.Entries)!;
        Assert.Equal((Level, LobbyOpenTarget.RoadMap, true, money), (entry.LevelContentId, entry.LobbyOpenTarget, entry.IsVictory, entry.Money));
        await rig.Client.IdleAsync();
        var server = await rig.Client.ServerProfileAsync();
        Assert.Equal(tokens + money, Tokens(server));
        Assert.Equal(stamina - cost, server.stamina!.amount);
        var played = server.events!.events!.Single();
        Assert.Equal(model.ScoreAmount, played.score);
        Assert.True(server.analytics!.isFirstBattleLevelStarted);
        Assert.True(server.analytics.isFirstBattleLevelFinished);
    }

    [Fact]
    public async Task Restart_sends_no_second_level_start_and_exit_posts_nothing_and_returns_to_the_road_map()
    {
        await using var rig = await Rig.StartAsync();
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        rig.OpenPreBattle(Level).PlayButton.Click();
        await rig.RunUntilAsync(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        var stamina = rig.User.Stamina.Amount.CurrentValue;

        rig.Top<GameplayWindow>()!.ExitButton.Click();
        rig.Top<GameplayPauseWindow>()!.RestartButton.Click();
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();
        await rig.RunUntilAsync(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        await rig.RunSecondsAsync(5);
        rig.Top<GameplayWindow>()!.ExitButton.Click();
        rig.Top<GameplayPauseWindow>()!.ExitButton.Click();
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();
        await rig.RunUntilAsync(() => rig.LobbyState.IsCurrent, 5);

        Assert.Equal([Level], rig.LevelStarts);
        Assert.Equal(LobbyOpenTarget.RoadMap, Assert.Single(rig.LobbyState.Entries)!.LobbyOpenTarget);
        await rig.Client.IdleAsync();
        var server = await rig.Client.ServerProfileAsync();
        Assert.Equal(stamina, server.stamina!.amount);
        Assert.Equal(tokens, Tokens(server));
        Assert.All(server.events!.events!, e => Assert.Equal(0, e.score));
    }

    [Fact]
    public async Task Too_little_stamina_opens_the_stamina_popup_and_sends_nothing()
    {
        await using var rig = await Rig.StartAsync();
        await rig.Client.AwaitAsync(rig.User.ApplyPatch(new UserModelPatch { stamina = new UserStaminaPatch { amount = 1, maxAmount = 20, lastRefillTime = DuringEvent.ToUnixTimeMilliseconds() } }));
        await rig.Client.IdleAsync();

        rig.OpenPreBattle(Level).PlayButton.Click();
        await rig.RunSecondsAsync(0.5);

        var popup = rig.Top<StaminaPopupWindow>();
        Assert.NotNull(popup);
        Assert.Equal(rig.Content.GetLevelContentById(Level)!.staminaRequiredAmount, popup!.ActiveModel!.RequiredStaminaAmount);
        Assert.Equal("1 / 20", popup.StaminaText.Text);
        Assert.Empty(rig.LevelStarts);
        Assert.False(rig.State.IsActive);
        Assert.Equal(1, (await rig.Client.ServerProfileAsync()).stamina!.amount);
    }

    [Fact]
    public async Task A_level_start_the_server_refuses_does_not_start_the_battle()
    {
        await using var rig = await Rig.StartAsync();
        await rig.Client.AwaitAsync(rig.User.ApplyPatch(new UserModelPatch { stamina = new UserStaminaPatch { amount = 1, maxAmount = 20, lastRefillTime = DuringEvent.ToUnixTimeMilliseconds() } }));
        await rig.Client.IdleAsync();
        // The client believes it has enough; the server's copy says otherwise.
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = 20, maxAmount = 20, lastRefillTime = DuringEvent.ToUnixTimeMilliseconds() } });

        var preBattle = rig.OpenPreBattle(Level);
        preBattle.PlayButton.Click();
        await rig.RunSecondsAsync(1);

        Assert.Equal([Level], rig.LevelStarts);
        Assert.False(rig.State.IsActive);
        Assert.True(rig.LobbyState.IsCurrent);
        Assert.Same(preBattle, rig.Top<PreBattleWindow>());
        Assert.NotEmpty(rig.Client.Errors);
    }

    [Fact]
    public async Task A_pre_battle_window_reopened_from_under_a_dialog_is_drawn_and_clicked_on_top()
    {
        await using var rig = await Rig.StartAsync();
        var preBattle = rig.OpenPreBattle(Level);
        rig.Windows.Open(new GenericMessageWindow.Model().AddDescription("Above the level card").AddConfirmButton());
        var dialog = rig.Top<GenericMessageWindow>()!;
        await rig.RunSecondsAsync(1);

        Assert.Same(preBattle, rig.OpenPreBattle(Level));
        await rig.RunSecondsAsync(1);
        Assert.Equal([dialog, preBattle], rig.Windows.Stack);
        Assert.True(preBattle.Order > dialog.Order);
        var at = preBattle.PlayButton.WorldRect.Center;
        var screen = rig.Canvas.ReferenceResolution;
        Assert.Same(preBattle.PlayButton, Under(rig.Canvas.HitTest(at), preBattle.PlayButton));
        rig.Canvas.Update(UiInputSnapshot.Press(at), screen);
        rig.Canvas.Update(UiInputSnapshot.Release(at), screen);
        await rig.RunUntilAsync(() => rig.State.IsActive, 10);

        Assert.Equal([Level], rig.LevelStarts);
    }

    // The widget itself when the hit lies on it or inside it; the hit otherwise, so a failure names what took the click.
    private static Widget? Under(Widget? hit, Widget widget)
    {
        for (var w = hit; w != null; w = w.Parent)
        {
            if (w == widget)
                return widget;
        }
        return hit;
    }
}
