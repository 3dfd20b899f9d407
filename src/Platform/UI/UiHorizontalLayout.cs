using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A horizontal layout group: its active children stand left to right from <see cref="PaddingLeft"/>, with
/// <see cref="Spacing"/> between them, centred on the widget's height. Each child keeps its size and is placed by
/// its centre, so scaling a child (a carousel's focus) never moves the others.
/// </summary>
/// <remarks>
/// The canvas lays it out at the start of each update, children before parents; call <see cref="Rebuild"/> to
/// lay it out at once after changing what it holds.
/// </remarks>
public class UiHorizontalLayout : Widget
{
    public UiHorizontalLayout(string name = "")
        : base(name)
    {
    }

    /// <summary>The gap between two neighbours, in reference units.</summary>
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    /// <summary>Sets the widget's own width to its children's (as a content size fitter) unless its anchors stretch it across.</summary>
    public bool FitToChildren { get; set; } = true;

    /// <summary>The width the children, spacing and padding take.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Places the children now and returns <see cref="PreferredWidth"/>.</summary>
    public float Rebuild()
    {
        var x = PaddingLeft;
        var any = false;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active || child.IsDestroyed)
                continue;
            if (any)
                x += Spacing;
            any = true;
            var width = child.Size.X;
            child.AnchorMin = child.AnchorMax = new Vector2(0, 0.5f);
            child.Pivot = new Vector2(0.5f, 0.5f);
            child.Position = new Vector2(x + width / 2, 0);
            x += width;
        }
        PreferredWidth = x + PaddingRight;
        // A group inside a group is placed by its parent, which takes away any stretch.
        if (FitToChildren && (AnchorMin.X == AnchorMax.X || Parent is UiHorizontalLayout))
            Size = new Vector2(PreferredWidth, Size.Y);
        return PreferredWidth;
    }

    protected internal override void OnLayout() => Rebuild();
}
