using Battle;
using Core;
using R3;

namespace Tutorial;

/// <summary>A short burst over the track after each gesture: one for a success, another for a miss.</summary>
public sealed class TutorialGestureResultPanel : DisposableBehaviour<Unit>
{
    public const float EffectSeconds = 0.8f;

    private ValueTween _successEffect;
    private ValueTween _failureEffect;

    /// <summary>How much of the success burst is left, 1 when it starts, 0 when played.</summary>
    public float SuccessEffect => _successEffect.Value;

    public float FailureEffect => _failureEffect.Value;

    public int SuccessPlays { get; private set; }

    public int FailurePlays { get; private set; }

    public void PlayEffect(bool isSuccess)
    {
        _ = Group;
        if (isSuccess)
        {
            SuccessPlays++;
            _successEffect.FromTo(1f, 0f, EffectSeconds);
        }
        else
        {
            FailurePlays++;
            _failureEffect.FromTo(1f, 0f, EffectSeconds);
        }
    }

    protected override void Update(float deltaTime)
    {
        _successEffect.Tick(deltaTime);
        _failureEffect.Tick(deltaTime);
    }
}
