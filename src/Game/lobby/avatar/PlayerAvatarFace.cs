using Platform.Scenes;

namespace PlayerAvatar;

/// <summary>Plays a random face expression every few seconds on the animator's "Face" layer while enabled.</summary>
public sealed class PlayerAvatarFace : AvatarRandomLoop
{
    public const string FaceLayerName = "Face";
    public const int FaceStates = 7;
    public const double ExpressionSeconds = 0.3;
    public const double CycleSeconds = 2;

    private float _weight = 1;
    private int _layer = -1;
    private bool _looping;
    private int _next;

    public PlayerAvatarFace()
        : base(4, 7, CycleSeconds)
    {
    }

    public Animator? AnimatorComponent { get; set; }

    /// <summary>The face layer's weight while the loop runs.</summary>
    public float Weight => _weight;

    /// <summary>The face state last set, 1 to 7, or 0 between expressions.</summary>
    public int CurrentState { get; private set; }

    public bool IsLooping => _looping;

    protected override void Awake() => _layer = AnimatorComponent?.GetLayerIndex(FaceLayerName) ?? -1;

    /// <summary>Enables the component and starts a fresh loop, or disables it: the loop stops and the face layer goes to 0.</summary>
    public void SetEnabled(bool enabled)
    {
        Enabled = enabled;
        if (enabled)
            StartLoop();
        else
            StopLoop();
    }

    public void SetFaceAnimWeight(float weight)
    {
        _weight = Math.Clamp(weight, 0, 1);
        StartLoop();
    }

    public override void StartLoop()
    {
        if (_layer < 0)
            _layer = AnimatorComponent?.GetLayerIndex(FaceLayerName) ?? -1;
        AnimatorComponent?.SetLayerWeight(_layer, _weight);
        _looping = true;
        RestartRounds();
    }

    public void StopLoop()
    {
        _looping = false;
        StopRounds();
        AnimatorComponent?.SetLayerWeight(_layer, 0);
    }

    protected override double FollowUpSeconds => ExpressionSeconds;

    protected override void PickNext() => _next = Random.Next(1, FaceStates + 1);

    protected override void PlayPicked() => SetState(_next);

    // The expression lasts a moment, then the face rests.
    protected override void FollowUp() => SetState(0);

    private void SetState(int state)
    {
        CurrentState = state;
        AnimatorComponent?.SetInteger(AvatarAnimatorProperties.Face.Id, state);
    }
}
