using UserContent;
using UserServices;

namespace Core;

/// <summary>The running pins while the pin service is not built: none, so no pin changes stamina or skills.</summary>
internal sealed class NoRunningPins : IRunningPinsSource
{
    public static readonly NoRunningPins Instance = new();

    public IEnumerable<PinContent> GetRunningPinsContent() => [];
}
