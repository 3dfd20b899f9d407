using UserContent;

namespace UserServices;

/// <summary>The pins whose effects currently run; the pin service answers it.</summary>
public interface IRunningPinsSource
{
    IEnumerable<PinContent> GetRunningPinsContent();
}
