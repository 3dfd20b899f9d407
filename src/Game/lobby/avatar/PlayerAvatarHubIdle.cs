using Platform.Scenes;
using R3;

namespace PlayerAvatar;

/// <summary>Now and then plays one of the four hub idle moves on a doll standing in the hub, while enabled.</summary>
public sealed class PlayerAvatarHubIdle : AvatarRandomLoop
{
    public const double MoveSeconds = 5;

    public PlayerAvatarHubIdle()
        : base(10, 20, MoveSeconds)
    {
    }

    public Animator? AnimatorComponent { get; set; }

    public IReadOnlyList<AvatarAnimatorProperties.AnimationProperty> IdleProperties { get; } =
    [
        AvatarAnimatorProperties.HubIdleMove1, AvatarAnimatorProperties.HubIdleMove2,
        AvatarAnimatorProperties.HubIdleDance1, AvatarAnimatorProperties.HubIdleDance2,
    ];

    /// <summary>Raised with each idle trigger as it is set.</summary>
    public event Action<string>? MovePlayed;

    public void SetEnabled(bool enabled)
    {
        Enabled = enabled;
        if (enabled)
            StartLoop();
        else
            StopRounds();
    }

    public override void StartLoop() => RestartRounds();

    protected override Action<CompositeDisposable, TimeProvider> PickNext()
    {
        var move = IdleProperties[Random.Next(IdleProperties.Count)];
        return (_, _) =>
        {
            AnimatorComponent?.SetTrigger(move.Id);
            MovePlayed?.Invoke(move.Name);
        };
    }
}
