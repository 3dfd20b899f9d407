using BenchmarkDotNet.Attributes;
using UserContent;

namespace Bench.Data;

/// <summary>Every content collection, already in memory as text, read into one store.</summary>
/// <remarks>Returns object: the generated benchmark project sees only this assembly.</remarks>
[MemoryDiagnoser]
public class ContentParseBenchmark
{
    private KeyValuePair<string, string>[] _collections = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "collections");
        _collections = Directory.GetFiles(folder, "*.json")
            .Select(f => KeyValuePair.Create(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .ToArray();
    }

    [Benchmark]
    public object ReadAllCollections() => ContentStorageReader.ReadCollections(_collections);
}
