using Core;

namespace Tutorial;

/// <summary>Stand-in until the tutorial battle's panels land.</summary>
public sealed class HintManager : DisposableBehaviour<HintManager.Model>
{
    public sealed record Model;
}
