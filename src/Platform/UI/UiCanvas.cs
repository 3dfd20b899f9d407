using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The UI canvas: a widget tree laid out in reference units and scaled to the screen so the reference
/// rectangle always fits (the longer side gains room). The frame loop calls <see cref="Update"/> with the
/// frame's input, then <see cref="Draw"/> after the 3D scene.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class UiCanvas
{
    // A press that moves further than this (reference units) becomes a drag of the scrolling parent.
    public const float DragThreshold = 12;

    private Widget? _pressed;
    private Vector2 _pressStart;
    private Vector2 _lastPointer;

    public UiCanvas(float referenceWidth = 1920, float referenceHeight = 1080)
    {
        ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        ScreenSize = ReferenceResolution;
        Root = new Widget("Canvas");
        Root.AttachToCanvas(this);
        RootRect = new UiRect(0, 0, referenceWidth, referenceHeight);
    }

    public Widget Root { get; }

    public Vector2 ReferenceResolution { get; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The whole screen in reference units.</summary>
    public UiRect RootRect { get; private set; }

    public Widget? Focused { get; private set; }

    /// <summary>The widget under the pointer after the last update (the topmost raycast target), or null.</summary>
    public Widget? Hovered { get; private set; }

    public void Resize(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
            return;
        ScreenSize = screenSize;
        Scale = MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        RootRect = new UiRect(0, 0, screenSize.X / Scale, screenSize.Y / Scale);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    public void Focus(Widget? widget)
    {
        if (Focused == widget)
            return;
        var previous = Focused;
        Focused = widget;
        previous?.OnFocusChanged(false);
        widget?.OnFocusChanged(true);
    }

    /// <summary>Routes one frame of input: the topmost raycast target under the pointer gets it, or the nearest parent that handles it.</summary>
    public void Update(in UiInputSnapshot input, Vector2 screenSize)
    {
        Resize(screenSize);
        Layout(Root);
        var point = ScreenToCanvas(input.Pointer);
        Hovered = HitTest(point);

        if (_pressed != null && !_pressed.ActiveInHierarchy)
            _pressed = null;
        if (Focused != null && !Focused.ActiveInHierarchy)
            Focus(null);

        if (input.PointerPressed)
            BeginPress(point);
        else if (input.PointerDown && _pressed != null && point != _lastPointer)
            Drag(point);

        if (input.PointerReleased && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            var inside = Hovered != null && IsInside(Hovered, pressed) && pressed.WorldRect.Contains(point);
            pressed.OnPointerUp(point, inside);
        }

        if (input.Wheel != 0)
        {
            for (var widget = Hovered; widget != null; widget = widget.Parent)
            {
                if (widget.Interactable && widget.OnScroll(input.Wheel))
                    break;
            }
        }

        if (Focused != null && (input.TypedText.Length > 0 || input.KeysPressed != UiKeys.None))
            Focused.OnTextInput(input.TypedText, input.KeysPressed);

        _lastPointer = point;
    }

    // Children first, so a group sized by its children sees their sizes of this frame.
    private static void Layout(Widget widget)
    {
        if (!widget.Active || widget.IsDestroyed)
            return;
        var children = widget.Children;
        for (var i = 0; i < children.Count; i++)
            Layout(children[i]);
        widget.OnLayout();
    }

    private void BeginPress(Vector2 point)
    {
        _pressStart = point;
        _pressed = FindHandler(Hovered, w => w.HandlesPointer);
        Focus(_pressed is { Focusable: true } ? _pressed : null);
        _pressed?.OnPointerDown(point);
    }

    private void Drag(Vector2 point)
    {
        var pressed = _pressed!;
        if (!pressed.TakesOverDrags && Vector2.Distance(point, _pressStart) > DragThreshold)
        {
            var scroller = FindHandler(pressed.Parent, w => w.TakesOverDrags);
            if (scroller != null)
            {
                pressed.OnPointerCancel();
                _pressed = scroller;
                scroller.OnPointerDown(_pressStart);
                scroller.OnPointerDrag(point, point - _pressStart);
                return;
            }
        }
        pressed.OnPointerDrag(point, point - _lastPointer);
    }

    private static Widget? FindHandler(Widget? from, Func<Widget, bool> accepts)
    {
        for (var widget = from; widget != null; widget = widget.Parent)
        {
            if (accepts(widget))
                return widget.Interactable ? widget : null;
        }
        return null;
    }

    private static bool IsInside(Widget widget, Widget ancestor)
    {
        for (var w = widget; w != null; w = w.Parent)
        {
            if (w == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The topmost active raycast target at a point in reference units.</summary>
    public Widget? HitTest(Vector2 point) => HitTest(Root, RootRect, Vector2.One, point);

    private static Widget? HitTest(Widget widget, UiRect rect, Vector2 scale, Vector2 point)
    {
        if (!widget.Active || widget.IsDestroyed)
            return null;
        if (widget.ClipsChildren && !rect.Contains(point))
            return null;
        var children = widget.OrderedChildren;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var (childRect, childScale) = children[i].LayoutIn(rect, scale);
            var hit = HitTest(children[i], childRect, childScale, point);
            if (hit != null)
                return hit;
        }
        return widget.RaycastTarget && rect.Contains(point) ? widget : null;
    }

    /// <summary>Lays the tree out for a screen of this size without routing any input (layout checks at other sizes).</summary>
    public void LayoutAt(Vector2 screenSize)
    {
        Resize(screenSize);
        Layout(Root);
    }

    public void Draw(IUiPainter painter)
    {
        Resize(painter.ScreenSize);
        DrawTree(painter, painter as IUiDrawObserver, Root, RootRect, Vector2.One, 1);
    }

    private void DrawTree(IUiPainter painter, IUiDrawObserver? observer, Widget widget, UiRect rect, Vector2 scale, float parentAlpha)
    {
        if (!widget.Active || widget.IsDestroyed)
            return;
        var alpha = parentAlpha * widget.Alpha;
        if (alpha <= 0.001f)
            return;
        var screenRect = new UiRect(rect.X * Scale, rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);
        observer?.BeforeDraw(widget, screenRect, alpha);
        widget.OnDraw(new UiDrawContext(painter, Scale * scale.Y, alpha), screenRect);
        if (widget.ClipsChildren)
            painter.PushClip(screenRect);
        var children = widget.OrderedChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var (childRect, childScale) = child.LayoutIn(rect, scale);
            DrawTree(painter, observer, child, childRect, childScale, alpha);
        }
        if (widget.ClipsChildren)
            painter.PopClip();
    }
}

/// <summary>A painter that also wants to know which widget each of the following commands belongs to (layout checks).</summary>
public interface IUiDrawObserver
{
    /// <summary>The widget is about to draw itself at <paramref name="screenRect"/> (pixels) with this group alpha.</summary>
    void BeforeDraw(Widget widget, UiRect screenRect, float alpha);
}
