/*
 * Runs a level carousel in which the elements, their side buttons, the dots and the content follow
 * one current page. Start hooks the drag callbacks, and Init has to run before paging or dragging
 * because it measures the page size. Side buttons, dots and the end of a drag all meet in
 * SetCurrentPage, which restyles the elements, moves the content and raises the page events. Drag
 * only previews: it changes scales, buttons and dots but leaves currentPage alone, so the snap
 * counts from the page the drag began on.
 */
using Platform.UI;
using R3;

/// <summary>The level carousel with its page dots and the difficulty popup.</summary>
public sealed class LevelChooseWindow : Window
{
    public const float MoveToAlpha = 0.75f;

    public List<LevelChooseElement> elements = [];

    public List<ScrollDotElement> dots = [];

    public ScrollViewHelper? levelsScroll;

    /// <summary>Nothing reads it.</summary>
    public UiButton? tutorBtn;

    public DifficultyChoisePopup? difficultyChoisePopup;

    public float beginPos;

    public int currentPage = 1;

    public float pageSize;

    public bool locked;

    public float posX;

    public float minX;

    public int minXElement;

    public int currentDot;

    private readonly HashSet<UiButton> _wired = [];

    private Widget? Content => levelsScroll?.scrollRect?.Content;

    protected override void Start()
    {
        if (levelsScroll == null)
            return;
        levelsScroll.BeginDrag = BeginDrag;
        levelsScroll.Drag = Drag;
        levelsScroll.EndDrag = EndDrag;
    }

    public void Init(int first)
    {
        pageSize = Carousel.MeasurePageSize(elements[0].root!);
        foreach (var dot in dots)
        {
            // Leftover size tweens are stopped before the reset, so that SetDot grows the dots
            // from nothing at each opening.
            Tweens.Kill(dot.root!);
            dot.root!.Size = default;
        }
        for (var i = 0; i < elements.Count; i++)
        {
            var index = i;
            // Wired once per button: the carousel opens again and again.
            if (elements[i].moveToBtn is { } button && _wired.Add(button))
                button.OnClick.Subscribe(_ => SetCurrentPage(index, false));
        }
        // Set ahead of the call so that opening raises no OnSelectLevel; OpenLevelChoosePage is
        // still raised.
        currentPage = first;
        SetCurrentPage(first, true);
    }

    public void SetCurrentPage(int page, bool fast)
    {
        if (locked)
            return;
        if (page != currentPage)
            GameContext.OnSelectLevel.Raise(page);
        currentPage = page;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            Tweens.ScaleTo(element.root!, i == page ? Carousel.FocusedScale : Carousel.IdleScale, Carousel.PageSeconds);
            if (element.moveToBtn is not { } moveTo)
                continue;
            // A fade still running from an earlier page change would go on overwriting the alpha
            // set below.
            Tweens.Kill(moveTo);
            if (i == page)
            {
                moveTo.Active = false;
                moveTo.Alpha = 0;
            }
            else
            {
                moveTo.Active = true;
                Tweens.Fade(moveTo, MoveToAlpha, Carousel.PageSeconds);
            }
        }
        SetDot(page, fast);
        if (Content is { } content)
            Carousel.MoveContent(Tweens, content, Carousel.PagePosition(pageSize, elements.Count, page), fast);
        GameContext.OpenLevelChoosePage.Raise(page);
    }

    /// <summary>Lights the page's dot; its neighbours shrink with their distance from it.</summary>
    public void SetDot(int page, bool fast)
    {
        currentDot = page;
        for (var i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            if (dot.fill != null)
                Tweens.Fade(dot.fill, i == page ? 1 : 0, 0.3f);
            // With page 2 of five dots the target sizes are 25, 40, 64, 40, 25; three or more
            // pages away a dot shrinks to 0.
            Tweens.SizeTo(dot.root!, DotSize(Math.Abs(i - page)), 0.4f);
        }
    }

    /// <summary>A dot's size by its distance in pages from the current one.</summary>
    public static float DotSize(int distance) => distance switch
    {
        0 => 64,
        1 => 40,
        2 => 25,
        _ => 0,
    };

    /// <summary>
    /// The dot's index is used as the page number, so dots must keep the order of elements.
    /// </summary>
    public void ClickOnDot(ScrollDotElement dot) => SetCurrentPage(dots.IndexOf(dot), false);

    // The level carousel follows drags even while locked; only its page change is refused.
    public void BeginDrag(UiScrollDrag drag)
    {
        beginPos = drag.Pointer.X;
        if (Content is { } content)
            Tweens.Kill(content);
    }

    public void Drag(UiScrollDrag drag)
    {
        posX = drag.ContentPosition.X;
        // Upper bound of the search for the nearest element: when none is closer than 100 world
        // units, minXElement keeps its old value. On a tie the lower index stays.
        minX = 100;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            var distance = Carousel.Distance(posX, pageSize, elements.Count, i);
            element.root!.SetScale(Carousel.DragScale(distance));
            if (element.moveToBtn is { } moveTo)
            {
                Tweens.Kill(moveTo);
                moveTo.Active = distance >= Carousel.NearDistance;
                // At 10 world units the alpha is 0.75 * (10 - 5) / 10 = 0.375; the ramp meets 0 at
                // 5 and 0.75 at 15, so the button does not jump.
                moveTo.Alpha = distance < Carousel.NearDistance ? 0
                    : distance > Carousel.FarDistance ? MoveToAlpha
                    : MoveToAlpha * (distance - Carousel.NearDistance) / 10;
            }
            if (distance < minX)
            {
                minX = distance;
                minXElement = i;
            }
        }
        // SetDot starts new tweens, so it runs when the nearest element changes and not on every
        // drag move.
        if (minXElement != currentDot)
            SetDot(minXElement, false);
    }

    public void EndDrag(UiScrollDrag drag)
    {
        var target = Carousel.SnapTarget(drag.Pointer.X - beginPos, currentPage, elements.Count - 1, pageSize);
        // Needed even when the target is the current page: it takes back the scales, buttons and
        // dot the drag changed.
        SetCurrentPage(target, false);
    }
}
