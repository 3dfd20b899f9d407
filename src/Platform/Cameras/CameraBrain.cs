using System.Numerics;
using Platform.Scenes;

namespace Platform.Cameras;

/// <summary>
/// Sits on the scene camera and shows the active virtual camera of highest priority (the earlier listed on a tie),
/// easing position, rotation and field of view to it with the blend the table gives for the pair.
/// </summary>
/// <remarks>The cameras are those under the brain's scene when it starts, or those given to <see cref="Add"/>.</remarks>
public sealed class CameraBrain : Component
{
    private readonly List<VirtualCamera> _cameras = [];
    private Camera? _camera;
    private VirtualCamera? _live;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFieldOfView;
    private CameraBlend _blend;
    private float _blendElapsed;

    public CameraBlendTable? CustomBlends { get; set; }

    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    /// <summary>The camera shown, or being blended to.</summary>
    public VirtualCamera? ActiveCamera => _live;

    public bool IsBlending => _live != null && _blendElapsed < _blend.Time;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
        camera.Watch(this);
    }

    /// <summary>Picks the camera to show again now, without moving a blend on (a priority changed).</summary>
    internal void Refresh()
    {
        if (IsActiveAndEnabled)
            Step(0);
    }

    /// <summary>The blend from one camera to another: the table's, else the default.</summary>
    public CameraBlend BlendFor(VirtualCamera from, VirtualCamera to) =>
        CustomBlends != null && CustomBlends.TryGetBlend(from.Name, to.Name, out var blend) ? blend : DefaultBlend;

    protected override void Awake() => _camera = SceneObject.GetComponent<Camera>();

    protected override void Start()
    {
        var scene = SceneObject.Scene;
        if (scene == null)
            return;
        foreach (var root in scene.RootObjects)
        {
            foreach (var camera in root.GetComponentsInChildren<VirtualCamera>(includeInactive: true))
                Add(camera);
        }
        Step(0);
    }

    protected override void Update(float deltaTime) => Step(deltaTime);

    /// <summary>Moves the blend on by <paramref name="deltaTime"/> and writes the pose to the scene camera.</summary>
    public void Step(float deltaTime)
    {
        var best = Highest();
        if (best == null)
            return;
        if (best != _live)
        {
            if (_live == null)
            {
                _blend = CameraBlend.Cut;
            }
            else
            {
                // Blend from wherever the camera is now, so a switch mid-blend does not jump.
                _blend = BlendFor(_live, best);
                _fromPosition = Transform.Position;
                _fromRotation = Transform.Rotation;
                _fromFieldOfView = _camera?.FieldOfView ?? best.FieldOfView;
            }
            _live = best;
            _blendElapsed = 0;
        }
        else
        {
            _blendElapsed += deltaTime;
        }
        var share = _blend.Time <= 0 ? 1 : _blend.Evaluate(Math.Clamp(_blendElapsed / _blend.Time, 0, 1));
        var target = _live.Transform;
        Transform.Position = Vector3.Lerp(_fromPosition, target.Position, share);
        Transform.Rotation = Quaternion.Slerp(_fromRotation, target.Rotation, share);
        if (_camera != null)
            _camera.FieldOfView = _fromFieldOfView + (_live.FieldOfView - _fromFieldOfView) * share;
    }

    private VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (!camera.IsActiveAndEnabled)
                continue;
            if (best == null || camera.Priority > best.Priority)
                best = camera;
        }
        return best;
    }
}
