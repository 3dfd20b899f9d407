namespace Platform.UI;

/// <summary>
/// A cell view of a <see cref="UiListScroller"/>: made from a template once, then reused for other data indices
/// while the list scrolls. Its <see cref="Widget.Size"/> is the cell's size.
/// </summary>
public class UiListCell : Widget
{
    public UiListCell(string name = "")
        : base(name)
    {
    }

    /// <summary>The reuse pool the cell returns to: the identifier it was taken with.</summary>
    public string? CellIdentifier { get; set; }

    /// <summary>The data index the cell shows; -1 while it waits in the pool.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The cell index in the list (the data index, as the list does not loop).</summary>
    public int CellIndex { get; internal set; } = -1;

    /// <summary>Called by <see cref="UiListScroller.RefreshActiveCellViews"/>: redraw from the bound data.</summary>
    public virtual void RefreshCellView()
    {
    }
}

/// <summary>What a list scroller asks its owner: how many cells, how long each is and the view of a data index.</summary>
public interface IUiListScrollerDelegate
{
    int GetNumberOfCells(UiListScroller scroller);

    /// <summary>The cell's length along the scroll direction, in reference units.</summary>
    float GetCellViewSize(UiListScroller scroller, int dataIndex);

    /// <summary>The view for a data index, normally taken with <see cref="UiListScroller.GetCellView"/>.</summary>
    UiListCell GetCellView(UiListScroller scroller, int dataIndex, int cellIndex);
}

/// <summary>One snap of a list: the cell and data index it rests on and the view there.</summary>
public readonly record struct UiListSnap(int CellIndex, int DataIndex, UiListCell? View);

/// <summary>How a list snaps and jumps: where the watch point is, where a jump puts a cell and how it moves there.</summary>
public sealed record UiListSnapSettings
{
    /// <summary>Snap when a fling slows below this speed (reference units per second).</summary>
    public float VelocityThreshold { get; init; } = 120;

    /// <summary>The watch point as a fraction of the visible area (0 the start, 1 the end).</summary>
    public float WatchOffset { get; init; } = 0.5f;

    /// <summary>Where on the visible area a jumped-to cell lands (fraction of the visible area).</summary>
    public float JumpToOffset { get; init; } = 0.5f;

    /// <summary>Which point of the jumped-to cell lands there (fraction of the cell).</summary>
    public float CellCenterOffset { get; init; } = 0.5f;

    /// <summary>Whether the cell's length used for <see cref="CellCenterOffset"/> includes the spacing after it.</summary>
    public bool UseCellSpacing { get; init; }

    public Tween.Ease TweenType { get; init; } = Tween.Ease.OutQuad;

    /// <summary>Seconds of a snap or jump; 0 jumps at once.</summary>
    public float TweenTime { get; init; } = 0.25f;
}
