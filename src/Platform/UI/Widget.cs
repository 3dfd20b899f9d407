using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A node of the retained UI tree: an anchored rectangle in reference units (1920x1080 by default), laid out
/// inside its parent like a rect transform: anchors are fractions of the parent, <see cref="Position"/> moves the
/// pivot and <see cref="Size"/> is added to the anchored size.
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = [];
    private readonly List<Widget> _ordered = [];
    private bool _orderStale;
    private int _sortOrder;
    private UiCanvas? _canvas;

    public Widget(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Widget? Parent { get; private set; }

    public IReadOnlyList<Widget> Children => _children;

    /// <summary>The widget's own on/off switch (an inactive widget and its children are neither drawn nor hit).</summary>
    public bool Active { get; set; } = true;

    public bool IsDestroyed { get; private set; }

    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    public Vector2 AnchorMax { get; set; } = Vector2.One;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from its anchored place, in reference units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Added to the size spanned by the anchors, in reference units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Scales this widget and its children around the pivot.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rotation in degrees around the pivot, for tweens and effects; layout, hit tests and drawing keep rectangles upright.</summary>
    public float Rotation { get; set; }

    /// <summary>Group alpha: multiplies the alpha of this widget and everything below it.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Draw order among siblings: higher draws later (in front) and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            if (Parent != null)
                Parent._orderStale = true;
        }
    }

    /// <summary>True when the pointer stops here: nothing behind this widget receives it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>False makes a widget ignore the pointer while it still blocks what is behind it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Children outside this widget's rectangle are cut off and not hit.</summary>
    public bool ClipsChildren { get; set; }

    public bool ActiveInHierarchy => Active && !IsDestroyed && (Parent?.ActiveInHierarchy ?? _canvas != null);

    public UiCanvas? Canvas => _canvas ?? Parent?.Canvas;

    /// <summary>Whether the widget takes presses, drags and releases.</summary>
    public virtual bool HandlesPointer => false;

    /// <summary>Whether a drag that starts on a child may be taken over by this widget (scroll views).</summary>
    public virtual bool TakesOverDrags => false;

    public virtual bool Focusable => false;

    internal void AttachToCanvas(UiCanvas canvas) => _canvas = canvas;

    public T Add<T>(T child)
        where T : Widget
    {
        if (child == this)
            throw new InvalidOperationException("A widget cannot be its own child.");
        if (child.Parent is { } previous)
        {
            previous._children.Remove(child);
            previous._orderStale = true;
        }
        child.Parent = this;
        _children.Add(child);
        _orderStale = true;
        return child;
    }

    public void Remove(Widget child)
    {
        if (_children.Remove(child))
        {
            child.Parent = null;
            _orderStale = true;
        }
    }

    /// <summary>The children in drawing order: by <see cref="SortOrder"/>, in the order added within one order.</summary>
    /// <remarks>Sorted again only after a child or an order changes, so a steady tree is walked without allocating.</remarks>
    internal IReadOnlyList<Widget> OrderedChildren
    {
        get
        {
            if (_orderStale)
                Reorder();
            return _ordered.Count > 0 ? _ordered : _children;
        }
    }

    private void Reorder()
    {
        _orderStale = false;
        _ordered.Clear();
        var sorted = true;
        for (var i = 1; i < _children.Count && sorted; i++)
            sorted = _children[i].SortOrder >= _children[i - 1].SortOrder;
        // Already in order: the children themselves are the drawing order and the copy stays empty.
        if (sorted)
            return;
        // Insertion sort: stable, so equal orders keep the order they were added in.
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].SortOrder > child.SortOrder)
                at--;
            _ordered.Insert(at, child);
        }
    }

    /// <summary>Detaches the widget for good; its subtree is destroyed with it.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        foreach (var child in _children.ToArray())
            child.Destroy();
        IsDestroyed = true;
        Parent?.Remove(this);
        OnDestroyed();
    }

    protected virtual void OnDestroyed()
    {
    }

    public Widget? Find(string name)
    {
        if (Name == name)
            return this;
        foreach (var child in _children)
        {
            var found = child.Find(name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The rectangle in reference units of the canvas, after every parent's layout and scale.</summary>
    public UiRect WorldRect => Resolve().Rect;

    /// <summary>Product of every alpha from the canvas root down to this widget.</summary>
    public float WorldAlpha => Alpha * (Parent?.WorldAlpha ?? 1);

    internal (UiRect Rect, Vector2 Scale) Resolve()
    {
        if (Parent == null)
            return (_canvas?.RootRect ?? new UiRect(0, 0, Size.X, Size.Y), Scale);
        var (parentRect, parentScale) = Parent.Resolve();
        return LayoutIn(parentRect, parentScale);
    }

    internal (UiRect Rect, Vector2 Scale) LayoutIn(UiRect parentRect, Vector2 parentScale)
    {
        var anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorSize = parentRect.Size * (AnchorMax - AnchorMin);
        var size = (anchorSize + Size * parentScale) * Scale;
        var pivotPoint = anchorMin + anchorSize * Pivot + Position * parentScale;
        var min = pivotPoint - size * Pivot;
        return (new UiRect(min.X, min.Y, size.X, size.Y), parentScale * Scale);
    }

    /// <summary>Draws this widget only (children are drawn by the canvas); <paramref name="rect"/> is in screen pixels.</summary>
    protected internal virtual void OnDraw(UiDrawContext context, UiRect rect)
    {
    }

    /// <summary>Lays out this widget's children; the canvas calls it once per update, children before parents.</summary>
    protected internal virtual void OnLayout()
    {
    }

    protected internal virtual void OnPointerDown(Vector2 point)
    {
    }

    protected internal virtual void OnPointerDrag(Vector2 point, Vector2 delta)
    {
    }

    /// <summary>The press ends; <paramref name="inside"/> is true when the pointer is still over this widget.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool inside)
    {
    }

    /// <summary>The press was taken over by a scrolling parent: forget it without acting.</summary>
    protected internal virtual void OnPointerCancel()
    {
    }

    protected internal virtual bool OnScroll(float delta) => false;

    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    protected internal virtual void OnTextInput(string text, UiKeys keys)
    {
    }

    /// <summary>Places the widget at a point of its parent: anchor and pivot both at <paramref name="anchor"/>.</summary>
    public Widget Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches the widget over its parent, minus the given margins.</summary>
    public Widget Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>Common anchor points (x, y as fractions of the parent, y down).</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
