using Platform.Scenes;

namespace Support;

/// <summary>Beside a box's animator: the clips call these two, and the template decides whom they reach.</summary>
public sealed class LootboxAnimEventsHandler : Component
{
    public event Action? OnHitGroundEvent;

    public event Action? OnOpenEvent;

    public void HitGroundEvent() => OnHitGroundEvent?.Invoke();

    public void OpenEvent() => OnOpenEvent?.Invoke();
}
