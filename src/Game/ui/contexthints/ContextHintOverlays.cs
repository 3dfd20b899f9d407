/*
 * Builds the hint overlays as widget trees and pairs each with the key it is looked up by. Build
 * adds one transparent full-size layer to the canvas, BuildOne hangs a view with its card, button
 * and animations under it, and the pairs go into a ContextTutorialHandlerFactory. The factory must
 * then be initialised, since that prepares each handler's animations and sets its view inactive.
 * Texts stay empty until a handler's Show runs Localize.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using UI.Windows;

namespace UI.ContextTutorial;

/// <summary>The game's context-hint overlays, one per key, built on their own layer above the windows.</summary>
public static class ContextHintOverlays
{
    /// <summary>Above every stacked window, below the support desk and the loading screen.</summary>
    public const int Layer = 8_000;

    public const string ButtonKey = "UI_context_hint_button";

    /// <summary>A hint's key with its title and text keys.</summary>
    public sealed record Overlay(string Key, string TitleKey, string TextKey);

    /// <summary>
    /// Window entries are found by type name when that window comes on top; the roadmap entry has a
    /// plain key, so its hint has to be requested by that key.
    /// </summary>
    public static IReadOnlyList<Overlay> Overlays { get; } =
    [
        new(nameof(EventTabType.RoadmapTab), "UI_context_hint_roadmap_title", "UI_context_hint_roadmap_text"),
        new(KeyOf<PreBattleWindow>(), "UI_context_hint_prebattle_title", "UI_context_hint_prebattle_text"),
        new(KeyOf<ShopWindow>(), "UI_context_hint_shop_title", "UI_context_hint_shop_text"),
        new(KeyOf<CharacterCustomizationWindow>(), "UI_context_hint_wardrobe_title", "UI_context_hint_wardrobe_text"),
        new(KeyOf<HubCustomizationWindow>(), "UI_context_hint_hub_title", "UI_context_hint_hub_text"),
    ];

    /// <summary>
    /// Must give the same string as ContextTutorialController.KeyOf, which uses the runtime type's
    /// full name; a subclass of a listed window would therefore not match.
    /// </summary>
    public static string KeyOf<T>() where T : WindowBase => typeof(T).FullName!;

    /// <summary>Builds every overlay, hidden, under one layer of <paramref name="canvas"/>; texts are translated at each show.</summary>
    public static ContextTutorialHandlerFactory Build(UiCanvas canvas, UiTime time, Func<string, string> translate) =>
        Build(canvas, time, translate, Overlays);

    public static ContextTutorialHandlerFactory Build(UiCanvas canvas, UiTime time, Func<string, string> translate, IReadOnlyList<Overlay> overlays)
    {
        var layer = new UiPanel("ContextHints", new Rgba(0, 0, 0, 0)) { SortOrder = Layer };
        layer.Fill();
        canvas.Root.Add(layer);
        // ToList builds the overlays once; a lazy query would add new widgets each time the
        // factory enumerates its pairs.
        var pairs = overlays.Select(o => new ContextTutorialHandlerFactory.HandlerPair(o.Key, BuildOne(layer, o, time, translate))).ToList();
        return new ContextTutorialHandlerFactory(pairs, time);
    }

    private static ContextTutorialHandler BuildOne(Widget layer, Overlay overlay, UiTime time, Func<string, string> translate)
    {
        var view = layer.Add(new UiPanel("ContextHint_" + overlay.Key, new Rgba(0, 0, 0, 0)));
        view.Fill();
        // The backdrop takes the taps meant for the window below until the hint is closed.
        UiStyle.Backdrop(view).RaycastTarget = true;
        var card = UiStyle.Card(view, new Vector2(1100, 620), "HintCard");
        card.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1100, 620));
        // The mark and texts share a panel apart from the button, so they fade as one group while
        // the button scales by itself.
        var elements = card.Add(new UiPanel("Elements", new Rgba(0, 0, 0, 0)));
        // In the 620-high card this panel spans 40 to 460 from the top, and the button below spans
        // 470 to 580.
        elements.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(1000, 420));
        var badge = elements.Add(new UiPanel("InfoMark", UiStyle.Accent) { CornerRadius = 50 });
        badge.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(100, 100));
        var mark = badge.Add(UiStyle.MarkLabel("InfoMarkText", "?", UiStyle.TitleSize, UiStyle.TextDark));
        mark.Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        var title = UiStyle.Title(elements, string.Empty, "HintTitle");
        title.Place(UiAnchor.Top, new Vector2(0, 130), new Vector2(1000, 80));
        var text = UiStyle.Body(elements, string.Empty, "HintText", 38);
        text.Place(UiAnchor.Top, new Vector2(0, 220), new Vector2(960, 200));
        var button = UiStyle.PrimaryButton(card, string.Empty, new Vector2(380, 110), "HintButton");
        button.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(380, 110));
        // The clip names must equal those passed to GetClip below.
        var player = new UiAnimationPlayer(card, time, UiClip.PopIn("hint_show"), UiClip.PopOut("hint_hide"));
        return new ContextTutorialHandler(view, button, time,
            new UIAnimation(player, player.GetClip("hint_show"), time),
            new UIAnimation(player, player.GetClip("hint_hide"), time),
            new UITweenAnimCanvasGroup(time, elements),
            new UITweenAnimScale(time, button, Vector2.Zero, Vector2.One) { Ease = Ease.OutBack })
        {
            // Translating at each show lets a language change take effect without rebuilding the
            // overlay.
            Localize = () =>
            {
                title.Text = translate(overlay.TitleKey);
                text.Text = translate(overlay.TextKey);
                button.Label!.Text = translate(ButtonKey);
            },
        };
    }
}
