using System.Numerics;
using Platform.Scenes;
using R3;

namespace Battle;

/// <summary>The camera cutscene before a battle: the camera sweeps down from above the lanes to its place.</summary>
public sealed class BattleCameraAnimation : Component
{
    public const float ClipSeconds = 1.2f;

    private static readonly Vector3 StartOffset = new(0f, 1.6f, 1.4f);

    private Subject<Unit>? _playing;
    private float _elapsed;
    private bool _waitOneFrame;

    /// <summary>Length of the sweep; 0 means the scene has no cutscene.</summary>
    public float ClipLength { get; set; } = ClipSeconds;

    public Vector3 RestPosition { get; set; } = BattleScenes.CameraPosition;

    public Vector3 Target { get; set; } = BattleScenes.CameraTarget;

    public bool IsPlaying => _playing != null;

    /// <summary>Plays the sweep from its start; fires once when it has played, or one frame later without a clip.</summary>
    public Observable<Unit> Play()
    {
        Finish(fire: false);
        var playing = new Subject<Unit>();
        _playing = playing;
        _elapsed = 0f;
        _waitOneFrame = ClipLength <= 0f;
        if (!_waitOneFrame)
        {
            Place(0f);
        }

        return playing.Take(1);
    }

    protected override void Update(float deltaTime)
    {
        if (_playing == null)
        {
            return;
        }

        if (_waitOneFrame)
        {
            Finish(fire: true);
            return;
        }

        _elapsed += deltaTime;
        var t = Math.Clamp(_elapsed / ClipLength, 0f, 1f);
        Place(t);
        if (t >= 1f)
        {
            Finish(fire: true);
        }
    }

    protected override void OnDestroy() => Finish(fire: false);

    private void Place(float t)
    {
        var eased = 1f - (1f - t) * (1f - t);
        Transform.Position = Vector3.Lerp(RestPosition + StartOffset, RestPosition, eased);
        SceneObject.GetComponent<Camera>()?.LookAt(Target);
    }

    private void Finish(bool fire)
    {
        var playing = _playing;
        _playing = null;
        if (playing == null)
        {
            return;
        }

        if (fire)
        {
            playing.OnNext(Unit.Default);
        }

        playing.OnCompleted();
        playing.Dispose();
    }
}
