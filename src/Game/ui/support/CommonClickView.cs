using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A clickable frame around a spawned object.</summary>
public sealed class CommonClickView(Widget anchor, UiButton button)
{
    public Observable<Unit> ObserveClick() => button.OnClick;

    /// <summary>Puts the instance under the frame's anchor at its origin, unrotated and at scale one.</summary>
    public void Wrap(Widget instance)
    {
        anchor.Add(instance);
        instance.Position = Vector2.Zero;
        instance.Rotation = 0;
        instance.Scale = Vector2.One;
    }
}
