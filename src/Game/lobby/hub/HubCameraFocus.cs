using Core;
using Platform.Cameras;
using Platform.Logging;
using R3;

namespace Controllers.Hub;

/// <summary>Switches the hub between its named virtual cameras; the scene camera's brain blends to the one raised.</summary>
public sealed class HubCameraFocus : DisposableBehaviour<Unit>
{
    public enum HubTargetCamType
    {
        Default = 0,
        Dialog = 1,
        Phone = 2,
        Bed = 3,
        DancingMachine = 4,
    }

    public sealed record TargetCamera(HubTargetCamType targetCamType, VirtualCamera cmVirtCamera);

    private readonly CameraBlend _defaultBlend = CameraBlend.Default;
    private VirtualCamera? _currentCamera;

    public List<TargetCamera> Targets { get; } = [];

    /// <summary>The custom blends between the named cameras.</summary>
    public CameraBlendTable? BlenderSettings { get; set; }

    /// <summary>The frames the one-frame answer waits on; R3's default when unset.</summary>
    public FrameProvider? Frames { get; set; }

    /// <summary>The clock blend timers run on; R3's default when unset.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>The type of the first target whose camera is the current one; Default when none is.</summary>
    public HubTargetCamType CameraType
    {
        get
        {
            foreach (var target in Targets)
            {
                if (target.cmVirtCamera == _currentCamera)
                    return target.targetCamType;
            }
            return HubTargetCamType.Default;
        }
    }

    protected override void OnInit() => _currentCamera = Find(HubTargetCamType.Default);

    /// <summary>
    /// Raises the type's camera at once and returns a timer of the blend time; when the type has no camera or it is
    /// already current, nothing changes and the result emits one frame after subscription.
    /// </summary>
    public Observable<Unit> Focus(HubTargetCamType type)
    {
        var target = Find(type);
        if (target == null || target == _currentCamera)
            return Observable.EveryUpdate(Frames ?? ObservableSystem.DefaultFrameProvider).Take(1);
        Log.Info("::Tutor focus cam to " + target.Name);
        var blend = _defaultBlend;
        if (_currentCamera != null && BlenderSettings != null && BlenderSettings.TryGetBlend(_currentCamera.Name, target.Name, out var custom))
            blend = custom;
        if (_currentCamera != null)
            _currentCamera.Priority = 0;
        target.Priority = 1;
        _currentCamera = target;
        return Observable.Timer(TimeSpan.FromSeconds(blend.Time), Time ?? ObservableSystem.DefaultTimeProvider).Select(_ => Unit.Default);
    }

    /// <summary>The same, held in the component's group; the observer gets one value when the blend ends.</summary>
    public void Focus(HubTargetCamType type, Observer<Unit> observer) =>
        Group.Add(Focus(type).Take(1).Subscribe(observer.OnNext));

    private VirtualCamera? Find(HubTargetCamType type)
    {
        foreach (var target in Targets)
        {
            if (target.targetCamType == type)
                return target.cmVirtCamera;
        }
        return null;
    }
}
