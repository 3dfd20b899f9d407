using Platform.UI;

namespace Support.GraphicsSwitch;

/// <summary>One visual change of a switch group, living on a widget (its object).</summary>
public abstract class GraphicsSwitchElement(Widget owner)
{
    private static int _lastId;

    public Widget Owner { get; } = owner;

    /// <summary>The element's instance id, unique in the process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastId);

    public bool IsDestroyed => Owner.IsDestroyed;

    public abstract void Execute();
}

/// <summary>Sets its own object active or inactive.</summary>
public sealed class GraphicsSwitchState(Widget owner, bool state) : GraphicsSwitchElement(owner)
{
    public override void Execute() => Owner.Active = state;
}

/// <summary>Sets a graphic's colour.</summary>
public sealed class GraphicsSwitchColor(Widget owner, IUiGraphic element, Platform.Rendering.Rgba color) : GraphicsSwitchElement(owner)
{
    public override void Execute() => element.Color = color;
}
