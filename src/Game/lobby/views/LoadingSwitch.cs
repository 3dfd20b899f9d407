using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Support.GraphicsSwitch;

namespace UI;

/// <summary>
/// The loading and loaded states of a view with icons: loading shows a dim placeholder and hides the icons, loaded
/// the reverse. Both are switch groups so a view applies either in one call.
/// </summary>
public sealed class LoadingSwitch
{
    public LoadingSwitch(Widget parent, IEnumerable<Widget> icons)
    {
        Placeholder = parent.Add(new UiPanel("Loading", new Rgba(1, 1, 1, 0.12f)) { CornerRadius = 18 });
        Placeholder.Place(UiAnchor.Center, Vector2.Zero, new Vector2(90, 90));
        var shown = icons.ToList();
        LoadingOn = new GraphicsSwitchGroup("LoadingOn", [new GraphicsSwitchState(Placeholder, true), .. shown.Select(i => new GraphicsSwitchState(i, false))]);
        LoadingOff = new GraphicsSwitchGroup("LoadingOff", [new GraphicsSwitchState(Placeholder, false), .. shown.Select(i => new GraphicsSwitchState(i, true))]);
    }

    public Widget Placeholder { get; }

    public GraphicsSwitchGroup LoadingOn { get; }

    public GraphicsSwitchGroup LoadingOff { get; }

    /// <summary>True while the placeholder shows.</summary>
    public bool IsLoading => Placeholder.Active;
}
