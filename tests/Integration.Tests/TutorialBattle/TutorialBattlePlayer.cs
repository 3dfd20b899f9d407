using Battle;
using Core.StateManagement;
using Presets;
using R3;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;

namespace Tests.Integration;

/// <summary>
/// Plays tutorial levels from the lobby's start-level request with scripted motion: every gesture is performed on its
/// beat except the judgements the script says to miss.
/// </summary>
internal sealed class TutorialBattlePlayer(BootHarness game)
{
    private readonly ScriptedMotion _motion = new();

    public BootHarness Game { get; } = game;

    public TutorialBattleState State => Game.Root.TutorialBattleState!;

    public WindowBase? Top => Game.Windows.CurrentWindow.CurrentValue;

    /// <summary>How often each gesture (by its place in the level) was performed.</summary>
    public Dictionary<int, int> Performed => _motion.Performed;

    /// <summary>The values the tutorial's sound parameter took, each change once.</summary>
    public List<float> ProgressValues { get; } = [];

    /// <summary>Frames on which the track position went back.</summary>
    public int TrackJumps { get; private set; }

    public List<(float From, float To)> Jumps { get; } = [];

    /// <summary>The next <paramref name="times"/> judgements of the gesture at <paramref name="index"/> are left to pass by.</summary>
    public void Miss(int index, int times = 1) => _motion.Miss(index, times);

    public async Task StartAsync(string levelId)
    {
        await Game.RunUntilAsync(() => Game.IsInLobby, "the lobby");
        State.CreateRecognizer = _motion.Recognize;
        var lobby = (LobbyState)Game.Root.GameMachine!.CurrentState!;
        lobby.OnStartLevelRequested(levelId, Game.Root.User!);
        await Game.RunUntilAsync(() => State.Controller?.Flow != null || Game.Windows.ErrorWindow.IsShown, $"the tutorial battle of {levelId}");
    }

    /// <summary>Runs the battle to its victory window, answering the how-to-play window and watching the track and the parameter.</summary>
    public async Task<GameVictoryWindow> PlayToVictoryAsync(string what)
    {
        var lastBeat = 0f;
        var clicked = false;
        await Game.RunUntilAsync(() =>
        {
            Watch(ref lastBeat);
            CutsceneAnswers.Step(Game);
            if (!clicked && Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                clicked = help.Button.Click();
            return Top is GameVictoryWindow;
        }, $"the victory of {what}", TimeSpan.FromSeconds(120));
        return (GameVictoryWindow)Top!;
    }

    /// <summary>Leaves the victory window the way its buttons offer and waits for the lobby.</summary>
    public async Task BackToLobbyAsync(GameVictoryWindow victory, string what)
    {
        await Game.RunUntilAsync(() => Top != victory || victory.SkipButton.Active || victory.RoadMapButton.Active, $"the buttons of {what}'s victory");
        await Game.RunUntilAsync(() =>
        {
            if (Top == victory && !victory.IsAnimationActive.CurrentValue)
            {
                if (victory.RoadMapButton.Active)
                    victory.RoadMapButton.Click();
                else if (victory.SkipButton.Active)
                    victory.SkipButton.Click();
            }
            return Game.IsInLobby;
        }, $"the lobby after {what}", TimeSpan.FromSeconds(60));
    }

    public void Watch(ref float lastBeat)
    {
        if (State.BattleModel is { } model)
        {
            var beat = model.TrackTimeBeats.Value;
            if (beat < lastBeat)
            {
                TrackJumps++;
                Jumps.Add((lastBeat, beat));
            }
            lastBeat = beat;
        }
        Game.Audio.TryGetGlobalParameter(NewTutorialBattleFlowController.TutorialProgressParameter, out var value, out _);
        if (ProgressValues.Count == 0 || ProgressValues[^1] != value)
            ProgressValues.Add(value);
    }

}

/// <summary>A recogniser that performs each gesture as it reaches its perfect zone, unless the script keeps it back.</summary>
internal sealed class ScriptedMotion
{
    private readonly Dictionary<int, int> _missesLeft = [];

    public Dictionary<int, int> Performed { get; } = [];

    public void Miss(int index, int times = 1) => _missesLeft[index] = times;

    public BattleRecognition Recognize(ILevelGesturesModels gestures, BattleTimeController clock)
    {
        var recognized = new Subject<GestureType>();
        var group = new CompositeDisposable { recognized };
        foreach (var gesture in gestures.LevelGestures)
        {
            group.Add(gesture.State.Where(s => s == GestureState.InPerfectZone).Subscribe(_ =>
            {
                if (clock.IsPaused)
                    return;
                var id = gesture.RuntimeId;
                if (_missesLeft.TryGetValue(id, out var left) && left > 0)
                {
                    _missesLeft[id] = left - 1;
                    return;
                }
                Performed[id] = Performed.GetValueOrDefault(id) + 1;
                recognized.OnNext(gesture.GestureLink.type);
            }));
        }
        return new BattleRecognition(group, recognized);
    }
}
