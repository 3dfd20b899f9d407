using Battle;
using Core;
using Presets;
using R3;

namespace Tutorial;

/// <summary>The silhouette of the gesture being taught, on its lane.</summary>
public sealed class TutorialGestureShadowPanel : DisposableBehaviour<Unit>
{
    private readonly CompositeDisposable _shown = new();
    private TutorialGestureShadowView? _currentShadowView;

    /// <summary>One view per lane, set in the scene.</summary>
    public List<TutorialGestureShadowView> Views { get; } = [];

    public Func<GestureType, int> LaneOf { get; set; } = _ => 0;

    /// <summary>The program's key for each gesture, handed to the lane's silhouette as the live previews get it; none names no key.</summary>
    public IReadOnlyDictionary<GestureType, string>? KeyNames { get; set; }

    public TutorialGestureShadowView? CurrentView => _currentShadowView;

    protected override void OnInit() => Group.Add(Disposable.Create(() => _shown.Clear()));

    public void CreateShadowForGesture(GestureType type)
    {
        _shown.Clear();
        var lane = LaneOf(type);
        if (lane < 0 || lane >= Views.Count)
        {
            _currentShadowView = null;
            return;
        }
        _currentShadowView = Views[lane];
        _currentShadowView.KeyName = KeyNames != null && KeyNames.TryGetValue(type, out var key) ? key : null;
        _shown.Add(_currentShadowView.Init(type));
        _currentShadowView.Appear();
    }

    public void Appear(GestureType type) => CreateShadowForGesture(type);

    public void Disappear() => _shown.Clear();

    public void HandleGesture(GestureState zone) => _currentShadowView?.HandleGesture(zone);
}

/// <summary>One lane's silhouette: it fades in for its gesture and answers a passed gesture with its glow.</summary>
public sealed class TutorialGestureShadowView : DisposableBehaviour<GestureType>
{
    public bool IsShadowShown { get; private set; }

    /// <summary>True while the appear animation stands forward; a passed gesture plays it back.</summary>
    public bool IsAppeared { get; private set; }

    public int PerfectEffectsPlayed { get; private set; }

    /// <summary>The key that plays the gesture shown, or none.</summary>
    public string? KeyName { get; set; }

    protected override void OnInit()
    {
        IsShadowShown = true;
        Group.Add(Disposable.Create(() =>
        {
            IsShadowShown = false;
            IsAppeared = false;
        }));
    }

    public void Appear() => IsAppeared = true;

    public void HandleGesture(GestureState zone)
    {
        if (zone is not (GestureState.InCommonZone or GestureState.InPerfectZone))
            return;
        IsAppeared = false;
        if (zone == GestureState.InPerfectZone)
            PerfectEffectsPlayed++;
    }
}
