/*
 * Lets the player drag a panel of pages sideways and eases it to a resting place on release.
 * OnDrag shifts the panel from panelLocation, the resting place of the current page, and OnEndDrag
 * either changes page by one screen width or returns there. A page change raises PageUp or
 * PageDown with the new page number, which TutorialDotsSwitcher turns into an animator trigger.
 */
using System.Collections;
using System.Numerics;
using Platform.Scenes;
using Platform.UI;

/// <summary>A wide panel of tutorial pages dragged sideways; a long enough swipe snaps to the next or previous page.</summary>
public sealed class PageSwiper : Component
{
    public Widget? panel;
    public int currentPage = 1;
    public float percentThreshold = 0.2f;
    public float easing = 0.5f;
    public int totalPages;
    /// <summary>
    /// Read from the panel in Start, so the panel must stand on currentPage by then. Later drags
    /// and snaps are measured from here.
    /// </summary>
    public Vector2 panelLocation;

    /// <summary>The screen's width in the panel's units; the canvas width unless the scene sets it.</summary>
    public Func<float> screenWidth = () => 1920;

    private RoutineHandle? _move;

    public event Action<int>? PageUp;

    public event Action<int>? PageDown;

    protected override void Start()
    {
        if (panel != null)
            panelLocation = panel.Position;
    }

    public void OnDrag(Vector2 pressPosition, Vector2 pointer)
    {
        if (panel != null)
            panel.Position = new Vector2(panelLocation.X - (pressPosition.X - pointer.X), panelLocation.Y);
    }

    public void OnEndDrag(Vector2 pressPosition, Vector2 pointer)
    {
        if (panel == null)
            return;
        var width = screenWidth();
        // A leftward drag is positive and leads to the next page. From 1500 to 1000 on a width of
        // 1920 gives about 0.26, past the 0.2 threshold; from 1000 to 1300 gives about -0.16, so
        // the panel eases back.
        var f = (pressPosition.X - pointer.X) / width;
        if (MathF.Abs(f) >= percentThreshold)
        {
            var target = panelLocation;
            // On the last page the target stays at panelLocation, so a long swipe eases back and
            // raises no event. The first page does the same in the other direction.
            if (f > 0 && currentPage < totalPages)
            {
                currentPage++;
                PageUp?.Invoke(currentPage);
                target = new Vector2(panelLocation.X - width, panelLocation.Y);
            }
            else if (f < 0 && currentPage > 1)
            {
                currentPage--;
                PageDown?.Invoke(currentPage);
                target = new Vector2(panelLocation.X + width, panelLocation.Y);
            }
            Move(panel.Position, target);
            // Set at once, before the easing ends, so the next drag is measured from the page
            // being moved to.
            panelLocation = target;
        }
        else
        {
            Move(panel.Position, panelLocation);
        }
    }

    private void Move(Vector2 start, Vector2 end)
    {
        // Two running moves would both write the panel's position each frame, so the earlier one
        // is stopped first.
        StopRoutine(_move);
        _move = StartRoutine(SmoothMove(start, end, easing));
    }

    private IEnumerator SmoothMove(Vector2 start, Vector2 end, float seconds)
    {
        var t = 0f;
        while (t <= 1)
        {
            t += (Scenes?.Clock.DeltaTime ?? 0) / seconds;
            var c = Math.Clamp(t, 0, 1);
            // Starts and ends slowly: a quarter of the time covers about 0.16 of the way, half the
            // time covers 0.5. Time is added before this write and clamped to 1, so the last pass
            // lands exactly on the end.
            panel!.Position = start + (end - start) * (3 * c * c - 2 * c * c * c);
            yield return null;
        }
    }
}

/// <summary>Lights the tutorial dot of the page the swiper shows.</summary>
public sealed class TutorialDotsSwitcher : Component
{
    public PageSwiper? pageSwiper;
    public Animator? animator;

    protected override void Start()
    {
        if (pageSwiper == null)
            return;
        pageSwiper.PageUp += SwitchTo;
        pageSwiper.PageDown += SwitchTo;
    }

    protected override void OnDestroy()
    {
        if (pageSwiper == null)
            return;
        pageSwiper.PageUp -= SwitchTo;
        pageSwiper.PageDown -= SwitchTo;
    }

    private void SwitchTo(int page)
    {
        // Pages 1 to 6 have a trigger, "Page1" to "Page6"; for another number the dots stay as
        // they are.
        if (page is >= 1 and <= 6)
            animator?.SetTrigger("Page" + page);
    }
}
