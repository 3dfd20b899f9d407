using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A clipped viewport over <see cref="Content"/>: drags (also ones that start on a child button) and the mouse
/// wheel move the content, kept inside its bounds. Size the content in reference units.
/// </summary>
public class UiScrollView : Widget
{
    public const float WheelStep = 80;

    public UiScrollView(string name = "", bool vertical = true)
        : base(name)
    {
        Vertical = vertical;
        RaycastTarget = true;
        ClipsChildren = true;
        Content = Add(new Widget("Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        Content.Pivot = Vector2.Zero;
    }

    public Widget Content { get; }

    public bool Vertical { get; }

    public override bool HandlesPointer => true;

    public override bool TakesOverDrags => true;

    /// <summary>How far the content is scrolled, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public float MaxOffset
    {
        get
        {
            var viewport = WorldRect;
            var content = Content.WorldRect;
            return Vertical ? MathF.Max(0, content.Height - viewport.Height) : MathF.Max(0, content.Width - viewport.Width);
        }
    }

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        Content.Position = Vertical ? new Vector2(0, -Offset) : new Vector2(-Offset, 0);
    }

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta) => ScrollTo(Offset - (Vertical ? delta.Y : delta.X));

    protected internal override bool OnScroll(float delta)
    {
        ScrollTo(Offset - delta * WheelStep);
        return true;
    }
}
