using Platform.UI;
using R3;

namespace UI;

/// <summary>Ties a tab bar to its tab views: a click on another tab opens it; every click reports a change one frame later.</summary>
public class TiltTabPresenter<T, V> : DisposableView<TiltTabPresenter<T, V>.Model>
{
    public sealed record Model(T TargetType, V WindowModel);

    private readonly TiltButtonPanel<T> _tiltPanel;
    private readonly TiltTabPanel<T, V> _tabPanel;
    private readonly UiButton? _infoButton;
    private readonly UiTime _time;
    private readonly Subject<Unit> _tabChanged = new();
    private T _focusTabType = default!;

    public TiltTabPresenter(TiltButtonPanel<T> tiltPanel, TiltTabPanel<T, V> tabPanel, UiButton? infoButton, UiTime time)
    {
        _tiltPanel = tiltPanel;
        _tabPanel = tabPanel;
        _infoButton = infoButton;
        _time = time;
    }

    public T FocusTabType => _focusTabType;

    /// <summary>One empty value a frame after each tab button click, the focused tab's included.</summary>
    public Observable<Unit> ObserveTabChange() => _tabChanged;

    public Observable<Unit> ObserveInfoRequested() => _infoButton?.OnClick ?? Observable.Empty<Unit>();

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _focusTabType = model.TargetType;
        Disposables.Add(_tiltPanel.Init(new TiltButtonPanel<T>.Model(model.TargetType)));
        Disposables.Add(_tabPanel.Init(new TiltTabPanel<T, V>.Model(model.TargetType, model.WindowModel)));
        Disposables.Add(_tiltPanel.ObserveClicked().SelectMany(_ => _time.NextFrame()).Subscribe(_tabChanged.OnNext));
        Disposables.Add(_tiltPanel.ObserveClicked().Subscribe(type =>
        {
            if (EqualityComparer<T>.Default.Equals(type, _focusTabType))
                return;
            _focusTabType = type;
            _tabPanel.HandleTabOpen(type);
        }));
    }
}
