using Battle;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Presets;
using R3;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;
using UserServices;

namespace Bench;

/// <summary>
/// Steady frames of the first tutorial battle as the game runs it, headless: the tutorial state and its scene, the
/// flow with its gesture sets, the panels, the zone judge, the gesture track, the HUD and drawing. Goal: under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
// The setup collects and waits for the finalizers itself: a collection forced just before the frames starts the
// runtime's own after-work (about 1.7 KB, on the finalizer thread), counted as if the frames allocated it.
[GcForce(false)]
public class TutorialBattleFrameBench
{
    private const double SkipSeconds = 2;
    private const int Frames = 30 * 60;

    private ContentStorage _content = null!;
    private SoundCatalog _catalog = null!;
    private SoloBattleRig _rig = null!;
    private TutorialBattleState _state = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _content = ShippedContent.Read();
        _catalog = SoundCatalog.Load(ShippedContent.Root);
    }

    [IterationSetup]
    public void IterationSetup()
    {
        _rig = new SoloBattleRig(_content, _catalog);
        var host = _rig.Host;
        _state = new TutorialBattleState(new TutorialBattleStateServices
        {
            Content = _content,
            Windows = _rig.Windows,
            BattleResolver = _rig.Resolver,
            Resolver = new WindowsResolver(() => { }),
            Machine = _rig.Machine,
            Levels = _rig.Levels,
            TutorialService = new TutorialService(_rig.User, _content, new NoTutorialRequests(), host.Loop.Frames),
            User = _rig.User,
            Loop = host.Loop,
            Audio = _rig.Audio,
            WatcherFactory = new Battle.Recognition.CurveGestureFactory(new GameConfig(), null,
                new Platform.Sensors.MotionSensors(new Platform.Sensors.SynthesizedMotion(Platform.Sensors.SensorNoise.Typical)), host.Loop.Frames),
            ToLobby = _ => { },
            ScenePieces = new TutorialScenePieces(_rig.Windows.Canvas.Root, _rig.Windows.Time, key => key, _ => { }),
        })
        {
            CreateRecognizer = PerformEveryGesture,
        };
        _rig.Machine.AddState(_state);
        var level = _content.TutorialSettings!.levels![0].levelId!;
        _rig.Machine.ChangeState<TutorialBattleState>(new TutorialBattleState.StateModel { LevelContentId = level, TutorialBattleUser = new TutorialBattleState.TutorialBattleUser() });
        var clicked = false;
        if (!host.RunUntil(() =>
            {
                if (!clicked && _rig.Windows.CurrentWindow.CurrentValue is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                    clicked = help.Button.Click();
                return _state.Controller?.BattleTime?.IsPlaying == true;
            }, 1200, SoloBattleRig.FrameSeconds))
            throw new InvalidOperationException($"The tutorial battle of '{level}' did not start: {_rig.Windows.ErrorWindow.ErrorText}");
        host.RunSeconds(SkipSeconds, SoloBattleRig.FrameSeconds);
        // The setup's garbage and the after-work of its collection end here, before the frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        if (_state.BattleModel == null)
            throw new InvalidOperationException("The tutorial battle ended inside the measured frames.");
        _rig.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TutorialBattleFrame()
    {
        for (var i = 0; i < Frames; i++)
            _rig.Frame();
    }

    // Every gesture performed as it reaches its perfect zone, as a steady player would.
    private static BattleRecognition PerformEveryGesture(ILevelGesturesModels gestures, BattleTimeController clock)
    {
        var recognized = new Subject<GestureType>();
        var group = new CompositeDisposable { recognized };
        foreach (var gesture in gestures.LevelGestures)
        {
            var type = gesture.GestureLink.type;
            group.Add(gesture.State.Subscribe(s =>
            {
                if (s == GestureState.InPerfectZone && !clock.IsPaused)
                    recognized.OnNext(type);
            }));
        }
        return new BattleRecognition(group, recognized);
    }

    private sealed class NoTutorialRequests : ITutorialRequests
    {
        public Observable<Unit> CompleteQuest() => throw new InvalidOperationException("A tutorial battle frame completed a quest.");

        public Observable<Unit> CompleteTutorialEvent(string impactId) => throw new InvalidOperationException("A tutorial battle frame completed the tutorial.");
    }
}
