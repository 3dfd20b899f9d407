/*
 * Builds one scene of identical spinning objects and times two things over it, the complete loop
 * frame and the scene update alone, so their difference shows what the loop adds.
 */
using BenchmarkDotNet.Attributes;
using Platform.Loop;
using Platform.Scenes;

namespace Bench;

/// <summary>One headless frame of the whole loop with many active scene objects, each with one updating component.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update(float deltaTime) => _angle += deltaTime;
    }

    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = _host.Scenes.Persistent;
        for (var i = 0; i < Objects; i++)
            scene.CreateObject($"o{i}").AddComponent<Spinner>();
        // Frames run before timing keep first-frame work out of the measured results.
        _host.RunFrames(2);
    }

    [Benchmark]
    public void Frame() => _host.Loop.RunFrame(1f / 60);

    [Benchmark]
    public void SceneUpdateOnly() => _host.Scenes.Update(1f / 60);
}
