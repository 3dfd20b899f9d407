using BenchmarkDotNet.Attributes;
using Platform.Audio;
using UserContent;

namespace Bench;

/// <summary>
/// Steady frames of the solo battle on the densest shipped level, as the game runs it: the loop, the automatic motion
/// source and the live recognisers, the zone judge, the gesture track, the HUD window, tweens and drawing, headless.
/// </summary>
/// <remarks>The goal is no allocation at all in a frame: a frame's garbage is a collection later in the song.</remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SoloBattleFrameBench
{
    // From two seconds into the track to the last gestures: every kind of gesture of the level passes the ring.
    private const double SkipSeconds = 2;
    private const int Frames = 50 * 60;

    private ContentStorage _content = null!;
    private SoundCatalog _catalog = null!;
    private SoloBattleRig _rig = null!;

    public string Level { get; private set; } = "";

    [GlobalSetup]
    public void GlobalSetup()
    {
        _content = ShippedContent.Read();
        _catalog = SoundCatalog.Load(ShippedContent.Root);
        Level = ShippedContent.DensestLevel(_content, _catalog).id!;
    }

    [IterationSetup]
    public void IterationSetup()
    {
        _rig = new SoloBattleRig(_content, _catalog);
        _rig.StartPlaying(Level);
        _rig.Host.RunSeconds(SkipSeconds, SoloBattleRig.FrameSeconds);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        if (_rig.State.Battle == null)
            throw new InvalidOperationException("The battle ended inside the measured frames.");
        _rig.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void BattleFrame()
    {
        for (var i = 0; i < Frames; i++)
            _rig.Frame();
    }
}
