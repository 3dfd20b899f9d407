using System.Numerics;

namespace Platform.UI;

/// <summary>Lines up a widget's active children one after another, like a layout group, and fits the widget to them.</summary>
public static class UiStack
{
    /// <summary>
    /// Places each active child from the start edge with <paramref name="spacing"/> between them (top down when
    /// vertical, left to right otherwise), each keeping its own size, and sets the parent's length to the total
    /// (its size along an axis its anchors do not stretch, as a scroll view's content).
    /// </summary>
    /// <returns>The total length along the axis.</returns>
    public static float Arrange(Widget parent, bool vertical, float spacing = 0, float padding = 0)
    {
        var offset = padding;
        var any = false;
        foreach (var child in parent.Children)
        {
            if (!child.Active || child.IsDestroyed)
                continue;
            if (any)
                offset += spacing;
            any = true;
            if (vertical)
            {
                child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0);
                child.Pivot = new Vector2(0.5f, 0);
                child.Position = new Vector2(0, offset);
                offset += child.Size.Y * child.Scale.Y;
            }
            else
            {
                child.AnchorMin = child.AnchorMax = new Vector2(0, 0.5f);
                child.Pivot = new Vector2(0, 0.5f);
                child.Position = new Vector2(offset, 0);
                offset += child.Size.X * child.Scale.X;
            }
        }
        var total = offset + padding;
        parent.Size = vertical ? new Vector2(parent.Size.X, total) : new Vector2(total, parent.Size.Y);
        return total;
    }
}
