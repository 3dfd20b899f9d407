/*
 * Provides the scroll-drag and horizontal-layout types that UI code compiles against, without any
 * behaviour behind them.
 */
using System.Numerics;
using R3;

// Shapes of the scroll-view drags and the horizontal layout the platform adds; no behaviour, replaced at merge.
namespace Platform.UI;

public readonly record struct UiScrollDrag(Vector2 Pointer, Vector2 PressPosition, Vector2 Delta, Vector2 ContentPosition, Vector2 NormalizedPosition);

public class UiHorizontalLayout(string name = "") : Widget(name)
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public bool FitToChildren { get; set; } = true;

    public float PreferredWidth { get; private set; }

    /// <summary>
    /// Nothing assigns PreferredWidth, so this returns 0 whatever the spacing, padding or children.
    /// </summary>
    public float Rebuild() => PreferredWidth;
}

public static class UiScrollViewDragStub
{
    extension(UiScrollView view)
    {
        // An empty stream completes on subscription without a value, so drag handlers are not
        // called.
        public Observable<UiScrollDrag> ObserveBeginDrag => Observable.Empty<UiScrollDrag>();

        public Observable<UiScrollDrag> ObserveDrag => Observable.Empty<UiScrollDrag>();

        public Observable<UiScrollDrag> ObserveEndDrag => Observable.Empty<UiScrollDrag>();

        // Reads as true even after false is assigned, because the setter discards its value.
        public bool Clamped
        {
            get => true;
            set { }
        }
    }
}
