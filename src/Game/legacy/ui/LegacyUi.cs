using R3;
using System.Numerics;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;

/// <summary>A scene part of the prototype's UI: a component whose widget follows its object's active state.</summary>
/// <remarks>Hiding or showing a window or element means deactivating or activating its object, as the scene editor would.</remarks>
public abstract class UiBehaviour : Component
{
    /// <summary>The widget subtree this part draws.</summary>
    public Widget? root;

    protected TweenManager Tweens => Scenes?.Tweens ?? TweenManager.Default
        ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");

    protected override void OnEnable()
    {
        if (root != null)
            root.Active = true;
    }

    protected override void OnDisable()
    {
        if (root != null)
            root.Active = false;
    }
}

/// <summary>The base of the prototype's windows: its buttons and toggles play the click and toggle sounds through the hub.</summary>
public abstract class Window : UiBehaviour
{
    protected override void Awake()
    {
        if (root == null)
            return;
        foreach (var widget in ActiveWidgets(root))
        {
            if (widget is UiButton button)
                button.OnClick.Subscribe(_ => GameContext.OnButtonClick.Raise());
            else if (widget is UiToggle toggle)
                toggle.IsOn.Skip(1).Subscribe(_ => GameContext.OnToggleChanged.Raise());
        }
    }

    private static IEnumerable<Widget> ActiveWidgets(Widget widget)
    {
        if (!widget.Active)
            yield break;
        yield return widget;
        foreach (var child in widget.Children)
        {
            foreach (var inner in ActiveWidgets(child))
                yield return inner;
        }
    }
}

/// <summary>Tweens of the prototype's widgets, targeted at the widget so its running tweens can be stopped together.</summary>
public static class WidgetTweens
{
    /// <summary>Canvas units per world unit: the scene's canvas stands so that one world unit is this many reference units.</summary>
    public const float UnitsPerWorldUnit = 20;

    public static Tweener<float> Fade(this TweenManager tweens, Widget widget, float to, float seconds) =>
        tweens.To(() => widget.Alpha, a => widget.Alpha = a, to, seconds).SetEase(Ease.Linear).SetTarget(widget);

    public static Tweener<Vector2> ScaleTo(this TweenManager tweens, Widget widget, float to, float seconds) =>
        tweens.To(() => widget.Scale, s => widget.Scale = s, new Vector2(to), seconds).SetTarget(widget);

    public static Tweener<float> MoveX(this TweenManager tweens, Widget widget, float x, float seconds) =>
        tweens.To(() => widget.Position.X, v => widget.Position = widget.Position with { X = v }, x, seconds).SetTarget(widget);

    public static Tweener<Vector2> SizeTo(this TweenManager tweens, Widget widget, float size, float seconds) =>
        tweens.To(() => widget.Size, s => widget.Size = s, new Vector2(size), seconds).SetTarget(widget);

    public static Tweener<float> FillTo(this TweenManager tweens, UiImage image, float to, float seconds) =>
        tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, seconds).SetEase(Ease.Linear).SetTarget(image);

    public static void SetScale(this Widget widget, float scale) => widget.Scale = new Vector2(scale);
}

public static class UiParts
{
    public static void SetActive(this Widget widget, bool active) => widget.Active = active;

    /// <summary>Shows or hides a part by its object's active flag.</summary>
    public static void Show(this Component part, bool shown) => part.SceneObject.SetActive(shown);

    public static bool IsShown(this Component part) => part.SceneObject.ActiveSelf;
}

/// <summary>A plain scene part (a highlight, a panel) whose widget follows its object.</summary>
public sealed class UiPart : UiBehaviour;

/// <summary>A picture is its sprite's glyph drawn over the image's shape; the image keeps the sprite's name.</summary>
public static class SpriteView
{
    public static void Set(UiImage image, string? sprite)
    {
        image.Name = sprite ?? "";
        if (image.Children.Count > 0 && image.Children[0] is UiLabel label)
            Show(label, LegacyPictures.Resolve(sprite));
    }

    /// <summary>A label in the icon font showing the glyph, or nothing where there is no picture.</summary>
    public static UiLabel Show(UiLabel label, Platform.Rendering.IconGlyph? glyph)
    {
        label.Style = UiFontStyle.Icons;
        label.PlainText = true;
        label.Wrap = false;
        label.Text = glyph?.Text ?? "";
        if (glyph is { } known)
            label.Color = known.Color;
        return label;
    }
}
