using System.Numerics;
using R3;

namespace Platform.UI;

/// <summary>
/// A clipped list that makes views only for the cells in sight and reuses them as they scroll out. Drags move it,
/// a released drag keeps its speed and slows down, and with <see cref="Snapping"/> on it comes to rest on the cell
/// under the watch point, then reports the snap. Cell lengths come from the delegate once per reload, so a frame
/// of scrolling costs the same for a long list as for a short one.
/// </summary>
/// <remarks>Main thread only. The list does not loop: a cell index is its data index.</remarks>
public class UiListScroller : Widget
{
    public const float WheelStep = 80;

    // Fraction of the speed a fling keeps after one second.
    public const float DefaultDecelerationRate = 0.135f;

    private readonly UiTime _time;
    private readonly Dictionary<string, Stack<UiListCell>> _pools = [];
    private readonly Dictionary<int, UiListCell> _active = [];
    private readonly Subject<UiListSnap> _snapped = new();
    private readonly Subject<UiListCell> _willRecycle = new();
    private IUiListScrollerDelegate? _delegate;
    private float[] _offsets = [];
    private float[] _sizes = [];
    private int _count;
    private float _totalSize;
    private float _position;
    private int _first;
    private int _last = -1;
    private float _lastVisibleSize = -1;
    private IDisposable? _frames;
    private bool _moving;
    private bool _dragging;
    private long _lastDragTimestamp;
    private Jump? _jump;

    public UiListScroller(UiTime time, string name = "", bool vertical = true)
        : base(name)
    {
        _time = time;
        Vertical = vertical;
        RaycastTarget = true;
        ClipsChildren = true;
        Content = Add(new Widget("Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = Vector2.One;
        Content.Pivot = Vector2.Zero;
    }

    /// <summary>The moving container of the cell views.</summary>
    public Widget Content { get; }

    public bool Vertical { get; }

    /// <summary>Gap between two cells, in reference units.</summary>
    public float Spacing { get; set; }

    public bool Snapping { get; set; }

    public UiListSnapSettings SnapSettings { get; set; } = new();

    /// <summary>Whether a released drag keeps moving.</summary>
    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = DefaultDecelerationRate;

    /// <summary>The speed of the list (reference units per second, positive towards the end).</summary>
    public float Velocity { get; private set; }

    public bool IsTweening => _jump != null;

    public override bool HandlesPointer => true;

    public override bool TakesOverDrags => true;

    public IUiListScrollerDelegate? Delegate
    {
        get => _delegate;
        set => _delegate = value;
    }

    /// <summary>Once per snap: the cell the list came to rest on.</summary>
    public Observable<UiListSnap> ObserveSnapped => _snapped;

    /// <summary>Just before a view leaves its data index (it scrolled out, or the data was reloaded or unloaded).</summary>
    public Observable<UiListCell> ObserveCellViewWillRecycle => _willRecycle;

    public int NumberOfCells => _count;

    /// <summary>How far the list is scrolled, from 0 to <see cref="ScrollSize"/>.</summary>
    public float ScrollPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(value, 0, ScrollSize);
            Content.Position = Vertical ? new Vector2(0, -_position) : new Vector2(-_position, 0);
            UpdateActiveCells();
        }
    }

    /// <summary>The length of all cells and gaps beyond the visible area.</summary>
    public float ScrollSize => MathF.Max(0, _totalSize - ScrollRectSize);

    /// <summary>The visible length along the scroll direction, in the list's own units.</summary>
    public float ScrollRectSize
    {
        get
        {
            var (rect, scale) = Resolve();
            return Vertical ? (scale.Y == 0 ? 0 : rect.Height / scale.Y) : (scale.X == 0 ? 0 : rect.Width / scale.X);
        }
    }

    /// <summary>The first data index with a view in sight; with <see cref="EndDataIndex"/> below it when nothing is.</summary>
    public int StartDataIndex => _first;

    public int EndDataIndex => _last;

    /// <summary>The views in sight, first to last.</summary>
    public IEnumerable<UiListCell> ActiveCellViews
    {
        get
        {
            for (var i = _first; i <= _last; i++)
            {
                if (_active.TryGetValue(i, out var cell))
                    yield return cell;
            }
        }
    }

    /// <summary>The start of a cell along the list.</summary>
    public float GetCellOffset(int cellIndex) => _offsets[cellIndex];

    /// <summary>The cell at a position along the list (clamped to the cells); -1 without cells.</summary>
    public int GetCellViewIndexAtPosition(float position)
    {
        if (_count == 0)
            return -1;
        // The last cell whose start is at or before the position.
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_offsets[mid] <= position)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The view showing a data index, or null when it is not in sight.</summary>
    public UiListCell? GetCellViewAtDataIndex(int dataIndex) => _active.GetValueOrDefault(dataIndex);

    /// <summary>A pooled view of the identifier, or a new one from the template.</summary>
    public T GetCellView<T>(string identifier, Func<T> template)
        where T : UiListCell
    {
        var cell = _pools.TryGetValue(identifier, out var pool) && pool.Count > 0 ? (T)pool.Pop() : template();
        cell.CellIdentifier = identifier;
        return cell;
    }

    /// <summary>Asks the delegate for the cells afresh and scrolls to a fraction of the scroll size (0 the start).</summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        StopMotion();
        RecycleAll();
        _count = _delegate?.GetNumberOfCells(this) ?? 0;
        if (_offsets.Length < _count)
        {
            _offsets = new float[_count];
            _sizes = new float[_count];
        }
        var offset = 0f;
        for (var i = 0; i < _count; i++)
        {
            _offsets[i] = offset;
            _sizes[i] = MathF.Max(0, _delegate!.GetCellViewSize(this, i));
            offset += _sizes[i] + Spacing;
        }
        _totalSize = _count == 0 ? 0 : offset - Spacing;
        ScrollPosition = Math.Clamp(scrollPositionFactor, 0, 1) * ScrollSize;
        _frames ??= _time.EveryFrameDelta.Subscribe(Tick);
    }

    /// <summary>Drops the data: every view goes back to the pool and the list is empty.</summary>
    public void ClearAll()
    {
        StopMotion();
        RecycleAll();
        _count = 0;
        _totalSize = 0;
        ScrollPosition = 0;
        _frames?.Dispose();
        _frames = null;
    }

    /// <summary>Every view in sight redraws from its data.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var cell in ActiveCellViews.ToList())
            cell.RefreshCellView();
    }

    /// <summary>Comes to rest on the cell under the watch point, then reports the snap; nothing without cells.</summary>
    public void Snap()
    {
        if (_count == 0)
            return;
        var settings = SnapSettings;
        var index = GetCellViewIndexAtPosition(_position + ScrollRectSize * Math.Clamp(settings.WatchOffset, 0, 1));
        JumpToDataIndex(index, settings.JumpToOffset, settings.CellCenterOffset, settings.UseCellSpacing, settings.TweenType, settings.TweenTime,
            () => _snapped.OnNext(new UiListSnap(index, index, GetCellViewAtDataIndex(index))));
    }

    /// <summary>
    /// Moves the list so that the point <paramref name="cellOffset"/> of the cell lands at <paramref name="scrollerOffset"/>
    /// of the visible area (both fractions), within the scroll bounds, tweened over <paramref name="tweenTime"/> seconds;
    /// then calls <paramref name="jumpComplete"/>. A new jump, drag or reload ends the running one without its callback.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing, Tween.Ease tweenType, float tweenTime, Action? jumpComplete = null)
    {
        if (_count == 0)
            return;
        var index = Math.Clamp(dataIndex, 0, _count - 1);
        var length = _sizes[index] + (useSpacing ? Spacing : 0);
        var target = Math.Clamp(_offsets[index] - scrollerOffset * ScrollRectSize + cellOffset * length, 0, ScrollSize);
        StopMotion();
        if (tweenTime <= 0)
        {
            ScrollPosition = target;
            jumpComplete?.Invoke();
            return;
        }
        _jump = new Jump(_position, target, tweenTime, tweenType, jumpComplete);
        StartMotion();
    }

    protected internal override void OnPointerDown(Vector2 point)
    {
        StopMotion();
        _dragging = true;
        _lastDragTimestamp = _time.Time.GetTimestamp();
    }

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta)
    {
        var before = _position;
        ScrollPosition = _position - (Vertical ? delta.Y : delta.X);
        var now = _time.Time.GetTimestamp();
        var dt = (float)_time.Time.GetElapsedTime(_lastDragTimestamp, now).TotalSeconds;
        _lastDragTimestamp = now;
        if (dt > 0)
        {
            // Smoothed like a scroll rect: a single jerky frame does not decide the fling.
            var instant = (_position - before) / dt;
            Velocity += (instant - Velocity) * MathF.Min(1, dt * 10);
        }
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        _dragging = false;
        // A drag that stood still before the release has no fling left.
        var idle = (float)_time.Time.GetElapsedTime(_lastDragTimestamp).TotalSeconds;
        if (idle > 0.1f)
            Velocity = 0;
        Settle();
    }

    protected internal override bool OnScroll(float delta)
    {
        StopMotion();
        if (Snapping && _count > 0)
        {
            var settings = SnapSettings;
            var current = GetCellViewIndexAtPosition(_position + ScrollRectSize * Math.Clamp(settings.WatchOffset, 0, 1));
            var index = Math.Clamp(current + (delta > 0 ? -1 : 1), 0, _count - 1);
            JumpToDataIndex(index, settings.JumpToOffset, settings.CellCenterOffset, settings.UseCellSpacing, settings.TweenType, settings.TweenTime,
                () => _snapped.OnNext(new UiListSnap(index, index, GetCellViewAtDataIndex(index))));
            return true;
        }
        ScrollPosition = _position - delta * WheelStep;
        return true;
    }

    private void Settle()
    {
        if (Inertia && MathF.Abs(Velocity) > (Snapping ? SnapSettings.VelocityThreshold : 1))
        {
            StartMotion();
            return;
        }
        Velocity = 0;
        if (Snapping)
            Snap();
    }

    private void Tick(float dt)
    {
        // A resized list may need views it did not have.
        var visible = ScrollRectSize;
        if (visible != _lastVisibleSize)
            ScrollPosition = _position;
        if (!_moving)
            return;

        if (_jump is { } jump)
        {
            jump.Elapsed += dt;
            var t = jump.Elapsed >= jump.Duration - 1e-6f ? 1 : jump.Elapsed / jump.Duration;
            ScrollPosition = jump.From + (jump.To - jump.From) * Tween.Easing.Evaluate(jump.Ease, t);
            if (t < 1)
                return;
            _jump = null;
            StopMotion();
            jump.Complete?.Invoke();
            return;
        }
        if (_dragging || Velocity == 0)
        {
            StopMotion();
            return;
        }
        var before = _position;
        ScrollPosition = _position + Velocity * dt;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        var atEdge = _position == before && dt > 0;
        var threshold = Snapping ? SnapSettings.VelocityThreshold : 1;
        if (atEdge || MathF.Abs(Velocity) <= threshold)
        {
            Velocity = 0;
            StopMotion();
            if (Snapping)
                Snap();
        }
    }

    // The frame watch runs while the list has data: it follows a resized area and moves flings and jumps.
    private void StartMotion()
    {
        _moving = true;
        _frames ??= _time.EveryFrameDelta.Subscribe(Tick);
    }

    private void StopMotion()
    {
        _jump = null;
        Velocity = 0;
        _moving = false;
    }

    private void UpdateActiveCells()
    {
        _lastVisibleSize = ScrollRectSize;
        int first, last;
        if (_count == 0)
        {
            first = 0;
            last = -1;
        }
        else
        {
            first = GetCellViewIndexAtPosition(_position);
            // The last cell that starts before the end of the visible area.
            last = _lastVisibleSize <= 0 ? first : GetCellViewIndexAtPosition(_position + _lastVisibleSize - 0.001f);
        }
        for (var i = _first; i <= _last; i++)
        {
            if ((i < first || i > last) && _active.Remove(i, out var leaving))
                Recycle(leaving);
        }
        _first = first;
        _last = last;
        for (var i = first; i <= last; i++)
        {
            if (!_active.ContainsKey(i))
                _active[i] = MakeCell(i);
        }
    }

    private UiListCell MakeCell(int index)
    {
        var cell = _delegate!.GetCellView(this, index, index);
        cell.DataIndex = index;
        cell.CellIndex = index;
        if (cell.Parent != Content)
            Content.Add(cell);
        if (Vertical)
        {
            cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 0);
            cell.Pivot = new Vector2(0.5f, 0);
            cell.Position = new Vector2(0, _offsets[index]);
        }
        else
        {
            cell.AnchorMin = cell.AnchorMax = new Vector2(0, 0.5f);
            cell.Pivot = new Vector2(0, 0.5f);
            cell.Position = new Vector2(_offsets[index], 0);
        }
        cell.Active = true;
        return cell;
    }

    private void Recycle(UiListCell cell)
    {
        _willRecycle.OnNext(cell);
        cell.Active = false;
        cell.DataIndex = -1;
        cell.CellIndex = -1;
        // A view not taken through GetCellView pools under its class.
        var key = cell.CellIdentifier ??= cell.GetType().FullName ?? cell.GetType().Name;
        if (!_pools.TryGetValue(key, out var pool))
            _pools[key] = pool = new Stack<UiListCell>();
        pool.Push(cell);
    }

    private void RecycleAll()
    {
        for (var i = _first; i <= _last; i++)
        {
            if (_active.Remove(i, out var cell))
                Recycle(cell);
        }
        _first = 0;
        _last = -1;
    }

    protected override void OnDestroyed()
    {
        StopMotion();
        _frames?.Dispose();
        _frames = null;
        _snapped.Dispose();
        _willRecycle.Dispose();
    }

    private sealed class Jump(float from, float to, float duration, Tween.Ease ease, Action? complete)
    {
        public float From { get; } = from;

        public float To { get; } = to;

        public float Duration { get; } = duration;

        public Tween.Ease Ease { get; } = ease;

        public Action? Complete { get; } = complete;

        public float Elapsed { get; set; }
    }
}
