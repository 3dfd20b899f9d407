using Platform.Scenes;

namespace PlayerAvatar;

/// <summary>Now and then plays one of the four hub idle moves on a doll standing in the hub, while enabled.</summary>
public sealed class PlayerAvatarHubIdle : AvatarRandomLoop
{
    public const double MoveSeconds = 5;

    public PlayerAvatarHubIdle()
        : base(10, 20, MoveSeconds)
    {
    }

    private AvatarAnimatorProperties.AnimationProperty _next = AvatarAnimatorProperties.HubIdleMove1;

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

    protected override void PickNext() => _next = IdleProperties[Random.Next(IdleProperties.Count)];

    protected override void PlayPicked()
    {
        AnimatorComponent?.SetTrigger(_next.Id);
        MovePlayed?.Invoke(_next.Name);
    }
}
