using System.Diagnostics;
using Battle;
using Core;
using Core.StateManagement;
using LocalBackend;
using Newtonsoft.Json;
using Platform.Audio;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserServices.Relay;

namespace Desktop;

/// <summary>One match without a window: the real boot, a paid start, the relay's match-making (a peer or the bot), the
/// match battle and its final window, paced to the wall clock because the relay's timeouts are real time.</summary>
/// <remarks>The match entry windows are skipped: the run starts the relay match and enters the match state itself.</remarks>
internal static class MatchRun
{
    private const float FrameSeconds = 1f / 60f;
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(180);

    public static async Task<int> RunHeadlessAsync(CommandLine options)
    {
        if (options.Motion is not (MotionKind.Auto or MotionKind.AutoLate or MotionKind.Idle))
        {
            Console.Error.WriteLine("[Desktop] --headless --match plays with --motion auto, auto:late or idle.");
            return 2;
        }

        Log.SetSinks(new ConsoleLogSink(errorStreamOnly: true));
        var dataFolder = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(dataFolder);
        using var preferences = new Preferences(dataFolder);
        var backend = await GameHost.StartBackendAsync(options, dataFolder);
        try
        {
            var line = await PlayAsync(options, preferences, backend, dataFolder);
            Console.WriteLine(line);
            return 0;
        }
        catch (MatchRunException e)
        {
            Console.Error.WriteLine($"[Desktop] {e.Message}");
            return 1;
        }
        finally
        {
            if (backend != null)
                await backend.DisposeAsync();
        }
    }

    private static async Task<string> PlayAsync(CommandLine options, IPreferences preferences, BackendHost? backend, string dataFolder)
    {
        var host = new HeadlessHost(start: DateTimeOffset.UtcNow);
        host.Loop.SetAsDefaults();
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var audio = AudioSystem.CreateSilent(SoundCatalog.Load(contentRoot), host.Loop.Time);
        using var http = new HttpTransport();
        IMotionSource motion = options.Motion == MotionKind.Idle
            ? new SynthesizedMotion(SensorNoise.Typical)
            : new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical), late: options.Motion == MotionKind.AutoLate);
        var router = backend?.RouterAddress ?? options.Router!.GetLeftPart(UriPartial.Path).TrimEnd('/');
        var game = GameStart.Run(host.Loop, new GameStartOptions
        {
            RouterAddress = router,
            Preferences = preferences,
            Http = http,
            Audio = audio,
            Sensors = new MotionSensors(motion),
            MotionArming = motion as IMotionArming,
            Painter = new HeadlessUiPainter(),
            Quit = () => { },
            ContentRoot = contentRoot,
            SignInAddress = backend?.SignInAddress,
            Sdks = LocalSdks.ForDataFolder(dataFolder, host.Loop.Frames, host.Loop.RealTime),
        });
        var pacer = new Pacer(host);
        var root = game.Root;
        var windows = game.Windows;
        bool InLobby() => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !windows.LoadingWindow.View.Active;

        await pacer.UntilAsync(InLobby, "the lobby");
        if (!root.User!.Tutorial.IsTutorialCompleted.CurrentValue)
        {
            // A headless player has no hands for the first session's windows: it counts as done.
            var tutorial = root.User.Tutorial.ToPatch();
            tutorial.isTutorialCompleted = true;
            tutorial.nextQuestIndex = root.Content!.TutorialSettings?.quests?.Count ?? 0;
            root.User.ApplyPatch(new UserModels.UserModelPatch { tutorial = tutorial });
        }
        root.GameMachine!.ChangeState<LobbyState>(new LobbyState.Model());
        host.Loop.RunFrame(FrameSeconds);
        await pacer.UntilAsync(InLobby, "the lobby after the first session");

        var difficulty = options.Match!;
        var services = root.Services!;
        string? started = null;
        using (services.BattlePassService!.PlayLevel(difficulty).Subscribe(id => started = id, r =>
        {
            if (r.IsFailure)
                started = string.Empty;
        }))
            await pacer.UntilAsync(() => started != null, "the paid start");
        if (started != difficulty)
            throw new MatchRunException($"The backend refused to start a match at '{difficulty}' (too little stamina or tokens, or an unknown difficulty).");

        var relayData = CreateRelayData(root);
        var relay = services.RelayService!;
        var model = relay.StartMatch(relayData, difficulty);
        await pacer.UntilAsync(() => model.Opponent != null && model.LevelId != null || relay.IsMatchBroken, "an opponent");
        if (model.Opponent == null)
            throw new MatchRunException("The match broke before an opponent was found.");
        Log.Info($"[Desktop] Matched against {model.Opponent.Name} on {model.LevelId}.");
        windows.ToggleLoading(true);
        windows.CloseAllWindows();
        root.GameMachine.ChangeState<PvPState>(new PvPState.StateModel
        {
            LevelId = model.LevelId!,
            DifficultyId = difficulty,
            RelayData = relayData,
            RelayModel = model,
            UserCopy = root.User.MakeACopy(),
        });

        await pacer.UntilAsync(() => windows.CurrentWindow.CurrentValue is PvPFinalWindow || windows.ErrorWindow.IsShown, "the final window");
        if (windows.CurrentWindow.CurrentValue is not PvPFinalWindow { ActiveModel: { } final })
            throw new MatchRunException($"The match ended without its final window: {windows.ErrorWindow.ErrorText}");
        var battle = final.BattleModel;
        var line = JsonConvert.SerializeObject(new
        {
            result = battle.CalculateStatus().ToString(),
            score = battle.SelfPlayer.Score.CurrentValue,
            opponentScore = battle.EnemyPlayer.Score.CurrentValue,
            points = final.SelfPoints,
        });
        var before = root.User.BattlePass.PointsAmount.CurrentValue;
        windows.Close(windows.CurrentWindow.CurrentValue!);
        await pacer.UntilAsync(() => InLobby() && (final.SelfPoints == 0 || root.User.BattlePass.PointsAmount.CurrentValue != before), "the lobby with the points");
        return line;
    }

    // The match profile from the live profile; the entry flow's card data is not needed without windows.
    private static RelayData CreateRelayData(GameRoot root)
    {
        var user = root.User!;
        var content = root.Content!;
        var tokens = user.Moneys.GetMoneyAmount(content.Settings?.tokensMoneyId ?? "");
        var equipped = user.Customization.AvailableItems.Where(i => i.Id != null && user.Customization.EquippedItemIds.Contains(i.Id)).ToList();
        var avatar = content.Avatars?.FirstOrDefault()?.id;
        return new RelayData(user.Name.CurrentValue ?? "Player", avatar, tokens, 5, 5, 5, equipped, []);
    }

    /// <summary>Runs the loop's frames at the wall clock's pace.</summary>
    private sealed class Pacer(HeadlessHost host)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;

        public async Task UntilAsync(Func<bool> condition, string what)
        {
            var deadline = _clock.Elapsed + StepLimit;
            while (!condition())
            {
                if (_clock.Elapsed > deadline)
                    throw new MatchRunException($"Still waiting for {what} after {StepLimit.TotalSeconds} s.");
                var now = _clock.Elapsed.TotalSeconds;
                // Catch-up is capped so one slow frame does not jump the battle clock.
                host.Loop.RunFrame((float)Math.Clamp(now - _last, 0, 0.1));
                _last = now;
                var wait = FrameSeconds - (_clock.Elapsed.TotalSeconds - now);
                if (wait > 0)
                    await Task.Delay(TimeSpan.FromSeconds(wait));
                else
                    await Task.Yield();
            }
        }
    }

    private sealed class MatchRunException(string message) : Exception(message);
}
