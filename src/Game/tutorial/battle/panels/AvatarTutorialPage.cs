using Battle;
using Core;
using R3;

namespace Tutorial;

/// <summary>A page of the older avatar tutorial window: it slides in from the right and out to the left.</summary>
public sealed class AvatarTutorialPage : DisposableBehaviour<Unit>
{
    public const float AnimationTime = 0.4f;

    private readonly Subject<Unit> _next = new();
    private ValueTween _anchorX = new(0f);

    public float Width { get; set; } = 1080f;

    public float AnchorX => _anchorX.Value;

    public Observable<Unit> ObserveNext() => _next;

    /// <summary>The next button's click.</summary>
    public void PressNext() => _next.OnNext(Unit.Default);

    public void PlayInAnimation() => _anchorX.FromTo(Width, 0f, AnimationTime);

    public void PlayOutAnimation() => _anchorX.To(-Width, AnimationTime);

    protected override void Update(float deltaTime) => _anchorX.Tick(deltaTime);

    protected override void OnDestroy() => _next.Dispose();
}
