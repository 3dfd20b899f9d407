using System.Numerics;
using Platform.UI;
using UI.Windows;

namespace UI.Windows;

/// <summary>The shared frame of the dialogs: a dimmed backdrop, a card, and pop-in and fade-out clips on the window.</summary>
internal static class DialogLayout
{
    public static UiPanel Build(Widget view, Vector2 cardSize, IWindowRoot root, out UIAnimation show, out UIAnimation hide)
    {
        UiStyle.Backdrop(view);
        var card = UiStyle.Card(view, cardSize);
        var player = new UiAnimationPlayer(view, root.Time, UiClip.PopIn(), UiClip.PopOut());
        show = new UIAnimation(player, player.GetClip("window_show"), root.Time);
        hide = new UIAnimation(player, player.GetClip("window_hide"), root.Time);
        return card;
    }
}
