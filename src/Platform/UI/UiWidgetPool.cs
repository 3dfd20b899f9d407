using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Reuses widgets made by a template: a despawned widget leaves its parent, switches off and is handed out again by
/// the next spawn of the same template, with the placement it was made with.
/// </summary>
/// <remarks>Main thread only. A template is the delegate instance itself, so keep one delegate per template.</remarks>
public sealed class UiWidgetPool
{
    private readonly Dictionary<Delegate, Stack<Widget>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Widget, (Delegate Template, Placement Placement)> _made = [];

    /// <summary>A free widget of the template, or a new one, under <paramref name="parent"/> and active.</summary>
    public T Spawn<T>(Func<T> template, Widget parent)
        where T : Widget
    {
        ArgumentNullException.ThrowIfNull(template);
        T widget;
        if (_free.TryGetValue(template, out var stack) && Pop(stack) is T free)
        {
            widget = free;
            _made[widget].Placement.Apply(widget);
        }
        else
        {
            widget = template();
            _made[widget] = (template, Placement.Of(widget));
        }
        parent.Add(widget);
        widget.Active = true;
        return widget;
    }

    /// <summary>Gives the widget back at once; one this pool did not make is destroyed instead.</summary>
    public void Despawn<T>(T widget)
        where T : Widget
    {
        if (!_made.TryGetValue(widget, out var made) || widget.IsDestroyed)
        {
            _made.Remove(widget);
            widget.Destroy();
            return;
        }
        widget.Active = false;
        widget.Parent?.Remove(widget);
        if (!_free.TryGetValue(made.Template, out var stack))
            _free[made.Template] = stack = new Stack<Widget>();
        if (!stack.Contains(widget))
            stack.Push(widget);
    }

    /// <summary>How many widgets of the template wait to be reused.</summary>
    public int FreeCount(Delegate template) => _free.TryGetValue(template, out var stack) ? stack.Count(w => !w.IsDestroyed) : 0;

    // A free widget destroyed meanwhile (its old parent went) is dropped.
    private Widget? Pop(Stack<Widget> stack)
    {
        while (stack.Count > 0)
        {
            var widget = stack.Pop();
            if (!widget.IsDestroyed)
                return widget;
            _made.Remove(widget);
        }
        return null;
    }

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 Scale, float Rotation, float Alpha)
    {
        public static Placement Of(Widget w) => new(w.AnchorMin, w.AnchorMax, w.Pivot, w.Position, w.Size, w.Scale, w.Rotation, w.Alpha);

        public void Apply(Widget w)
        {
            w.AnchorMin = AnchorMin;
            w.AnchorMax = AnchorMax;
            w.Pivot = Pivot;
            w.Position = Position;
            w.Size = Size;
            w.Scale = Scale;
            w.Rotation = Rotation;
            w.Alpha = Alpha;
        }
    }
}
