/*
 * Runs a character carousel whose toggles and current page are kept in step, and a confirmation
 * that freezes it. Start hooks the drag callbacks; Init has to run before paging or dragging,
 * since it measures the page size and wires the toggles. Turning a toggle on leads to
 * SetCurrentPage, which scales the characters and moves the content, and a drag that changes page
 * goes through the toggles to the same place. While locked is set, as Buy does until No, paging
 * and drags are ignored.
 */
using Platform.UI;
using R3;

/// <summary>The first-character choice: a carousel of characters picked by their toggles, then a confirmation.</summary>
public sealed class FirstBuyWindow : Window
{
    public const float ChoiceSeconds = 0.4f;

    public UiButton? buyBtn;

    public UiLabel? buyPrice;

    public List<FirstBuySkinElement> skinVariants = [];

    public Widget? confirmParent;

    public ScrollViewHelper? charScroll;

    public float beginPos;

    public int currentPage = 1;

    public float pageSize;

    public bool locked;

    public float posX;

    public float minX;

    public int minXElement;

    /// <summary>
    /// Init can run again over the same toggles; remembering them here keeps one subscription per
    /// toggle.
    /// </summary>
    private readonly HashSet<UiToggle> _wired = [];

    private Widget? Content => charScroll?.scrollRect?.Content;

    protected override void Start()
    {
        if (charScroll == null)
            return;
        charScroll.BeginDrag = BeginDrag;
        charScroll.Drag = Drag;
        charScroll.EndDrag = EndDrag;
    }

    /// <summary>Shows page 0 with its toggle on, so the character shown is the one stored and bought.</summary>
    public void Init()
    {
        pageSize = Carousel.MeasurePageSize(skinVariants[0].root!);
        for (var i = 0; i < skinVariants.Count; i++)
        {
            // The lambda needs its own copy: i is shared by the whole loop and would equal Count
            // when a toggle fires later.
            var index = i;
            // Skip(1) drops the value replayed on subscribing, so wiring a toggle that is already
            // on does not turn the page.
            if (skinVariants[i].toggle is { } toggle && _wired.Add(toggle))
                toggle.IsOn.Skip(1).Where(on => on).Subscribe(_ => SetCurrentPage(index, false));
        }
        SelectByToggles(0);
        // Covers a first toggle that was already on, which fires no change, and places the content
        // without a slide.
        SetCurrentPage(0, true);
    }

    public void SetCurrentPage(int page, bool fast)
    {
        if (locked)
            return;
        if (page != currentPage)
            GameContext.OnSelectLevel.Raise(page);
        currentPage = page;
        for (var i = 0; i < skinVariants.Count; i++)
            Tweens.ScaleTo(skinVariants[i].root!, i == page ? Carousel.FocusedScale : Carousel.IdleScale, Carousel.PageSeconds);
        if (Content is { } content)
            Carousel.MoveContent(Tweens, content, Carousel.PagePosition(pageSize, skinVariants.Count, page), fast);
    }

    /// <summary>
    /// The lock also keeps SetCurrentPage from rescaling the characters while the chosen one grows
    /// to 1.1 and the others shrink to 0.
    /// </summary>
    public void Buy()
    {
        buyBtn?.SetActive(false);
        confirmParent?.SetActive(true);
        locked = true;
        SetScrolling(false);
        ScaleChoice(1.1f, 0);
    }

    public void No()
    {
        buyBtn?.SetActive(true);
        confirmParent?.SetActive(false);
        locked = false;
        SetScrolling(true);
        ScaleChoice(Carousel.FocusedScale, Carousel.IdleScale);
    }

    public void NoStats()
    {
        buyBtn?.SetActive(true);
        confirmParent?.SetActive(false);
    }

    public void Yes()
    {
        GameContext.OnFirstCharacterChosen.Raise();
        GameContext.ToMenu.Raise();
    }

    public void YesStats()
    {
        GameContext.OnStatsSaved.Raise();
        GameContext.ToMenu.Raise();
    }

    public void BeginDrag(UiScrollDrag drag)
    {
        if (locked)
            return;
        beginPos = drag.Pointer.X;
        if (Content is { } content)
            Tweens.Kill(content);
    }

    public void Drag(UiScrollDrag drag)
    {
        if (locked)
            return;
        posX = drag.ContentPosition.X;
        minX = 100;
        for (var i = 0; i < skinVariants.Count; i++)
        {
            var distance = Carousel.Distance(posX, pageSize, skinVariants.Count, i);
            skinVariants[i].root!.SetScale(Carousel.DragScale(distance));
            if (distance < minX)
            {
                minX = distance;
                minXElement = i;
            }
        }
    }

    public void EndDrag(UiScrollDrag drag)
    {
        if (locked)
            return;
        // With a page size of 300, a drag of -500 from page 0 gives 500 * 2 / 3 / 300 = 1.11
        // steps, so the target is 0 + 1 + 1 = page 2, capped at the last page.
        var target = Carousel.SnapTarget(drag.Pointer.X - beginPos, currentPage, skinVariants.Count - 1, pageSize);
        if (target == currentPage)
        {
            SelectByToggles(currentPage);
            SetCurrentPage(currentPage, false);
            return;
        }
        // Read before the toggles change: one that gets turned on moves the page through its
        // subscription, while one already on fires nothing and needs the direct call below.
        var wasOn = skinVariants[target].toggle?.IsOn.CurrentValue == true;
        SelectByToggles(target);
        if (wasOn)
            SetCurrentPage(target, false);
    }

    // Switches each toggle whose state differs from whether it is the page's; turning the page's on moves to it.
    private void SelectByToggles(int page)
    {
        for (var i = 0; i < skinVariants.Count; i++)
        {
            if (skinVariants[i].toggle is { } toggle && toggle.IsOn.CurrentValue != (i == page))
                toggle.Set(i == page);
        }
    }

    private void SetScrolling(bool on)
    {
        if (charScroll?.scrollRect is { } scroll)
            scroll.Interactable = on;
        foreach (var variant in skinVariants)
        {
            if (variant.toggle != null)
                variant.toggle.Interactable = on;
        }
    }

    private void ScaleChoice(float chosen, float others)
    {
        for (var i = 0; i < skinVariants.Count; i++)
            Tweens.ScaleTo(skinVariants[i].root!, i == currentPage ? chosen : others, ChoiceSeconds);
    }
}
