using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>A panel that clicks: press and release over it. Darkens while held, greys out when not interactable.</summary>
public class UiButton : UiPanel
{
    private readonly Subject<Unit> _clicks = new();
    private bool _held;

    public UiButton(string name = "", Rgba? color = null)
        : base(name, color)
    {
        RaycastTarget = true;
    }

    public override bool HandlesPointer => true;

    public Observable<Unit> OnClick => _clicks;

    /// <summary>The caption, when the button has one.</summary>
    public UiLabel? Label { get; set; }

    public bool IsHeld => _held;

    /// <summary>Clicks the button as a release over it would: nothing when it is inactive or not interactable.</summary>
    public bool Click()
    {
        if (!ActiveInHierarchy || !Interactable)
            return false;
        _clicks.OnNext(Unit.Default);
        return true;
    }

    protected internal override void OnPointerDown(Vector2 point) => _held = true;

    protected internal override void OnPointerCancel() => _held = false;

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        _held = false;
        if (inside)
            Click();
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var fill = !Interactable ? Grey(Color) : _held ? Color with { R = Color.R * 0.8f, G = Color.G * 0.8f, B = Color.B * 0.8f } : Color;
        DrawPanel(context, _held ? rect.Inset(rect.Height * 0.02f) : rect, fill);
    }

    private static Rgba Grey(Rgba c)
    {
        var l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new Rgba(l * 0.7f, l * 0.7f, l * 0.7f, c.A);
    }

    protected override void OnDestroyed() => _clicks.Dispose();
}
