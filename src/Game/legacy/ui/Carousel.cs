using Platform.Tween;
using Platform.UI;

/// <summary>The paging rules both horizontal carousels share: page positions, drag distances and the snap after a drag.</summary>
public static class Carousel
{
    /// <summary>A drag shorter than this (canvas units) snaps back.</summary>
    public const float MinSwipe = 20;

    public const float FocusedScale = 1;

    public const float IdleScale = 0.75f;

    public const float PageSeconds = 0.2f;

    // Distances from the centre (world units) between which an element shrinks while dragged.
    public const float NearDistance = 5;

    public const float FarDistance = 15;

    /// <summary>Element 0's width plus the spacing of its parent's horizontal layout.</summary>
    public static float MeasurePageSize(Widget element0) =>
        element0.Size.X + (element0.Parent is UiHorizontalLayout layout ? layout.Spacing : 0);

    /// <summary>The content's anchored x that centres page <paramref name="page"/> of <paramref name="count"/>.</summary>
    public static float PagePosition(float pageSize, int count, int page) => pageSize * (count - 1) / 2 - pageSize * page;

    /// <summary>How far element <paramref name="index"/> stands from the centre, in world units, with the content at <paramref name="contentX"/>.</summary>
    public static float Distance(float contentX, float pageSize, int count, int index) =>
        MathF.Abs(contentX - PagePosition(pageSize, count, index)) / WidgetTweens.UnitsPerWorldUnit;

    /// <summary>An element's scale at a distance while dragging: full near the centre, idle far off, linear between.</summary>
    public static float DragScale(float distance) =>
        distance < NearDistance ? FocusedScale
        : distance > FarDistance ? IdleScale
        : IdleScale + 0.25f * (FarDistance - distance) / 10;

    /// <summary>The page a drag of <paramref name="delta"/> ends on; the current page when it snaps back.</summary>
    public static int SnapTarget(float delta, int currentPage, int lastPage, float pageSize)
    {
        if (MathF.Abs(delta) < MinSwipe || (delta > 0 && currentPage == 0) || (delta < 0 && currentPage == lastPage))
            return currentPage;
        var steps = delta * 2 / 3 / pageSize;
        return delta < 0
            ? Math.Min(lastPage, currentPage + 1 + (int)MathF.Floor(MathF.Abs(steps)))
            : Math.Max(0, currentPage - 1 - (int)MathF.Floor(steps));
    }

    /// <summary>Puts the content at a page's position (at once when <paramref name="fast"/>), then tweens it there.</summary>
    public static void MoveContent(TweenManager tweens, Widget content, float x, bool fast)
    {
        tweens.Kill(content);
        if (fast)
            content.Position = content.Position with { X = x };
        tweens.MoveX(content, x, PageSeconds);
    }
}
