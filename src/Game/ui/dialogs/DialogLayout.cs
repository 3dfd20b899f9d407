using System.Numerics;
using Platform.UI;
using UI.Windows;

namespace UI.Windows;

/// <summary>The shared frame of the dialogs: a dimmed backdrop, a card, and pop-in and fade-out clips on the window.</summary>
internal static class DialogLayout
{
    /// <summary>Room kept between the card and the lobby header above it, and the screen's bottom edge below it.</summary>
    public const float Margin = 16;

    public static UiPanel Build(Widget view, Vector2 cardSize, IWindowRoot root, out UIAnimation show, out UIAnimation hide)
    {
        UiStyle.Backdrop(view);
        // The card lives below the lobby header's band, so its title and close button are never under the header.
        var area = view.Add(new FitArea());
        area.Fill(Margin, HeaderMenuView.Height + Margin, Margin, Margin);
        // The fit is a scale of its own, so the card's open tweens keep theirs.
        var fitted = area.Add(new Widget("Fitted"));
        fitted.Fill();
        var card = UiStyle.Card(fitted, cardSize);
        area.Fitted = fitted;
        area.Card = card;
        var player = new UiAnimationPlayer(view, root.Time, UiClip.PopIn(), UiClip.PopOut());
        show = new UIAnimation(player, player.GetClip("window_show"), root.Time);
        hide = new UIAnimation(player, player.GetClip("window_hide"), root.Time);
        return card;
    }

    /// <summary>Shrinks its card (through the widget between them) as a whole when the screen leaves less room than the card's size (a wide, short window).</summary>
    private sealed class FitArea() : Widget("CardArea")
    {
        public Widget? Card { get; set; }

        public Widget? Fitted { get; set; }

        protected override void OnLayout()
        {
            if (Card == null || Fitted == null || Card.Size.X <= 0 || Card.Size.Y <= 0)
                return;
            var room = WorldRect;
            var fit = MathF.Min(1, MathF.Min(room.Width / Card.Size.X, room.Height / Card.Size.Y));
            Fitted.Scale = new Vector2(fit);
        }
    }
}
