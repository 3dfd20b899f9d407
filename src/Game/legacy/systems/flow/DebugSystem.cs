/*
 * Displays the live numbers of gesture checks in rows that the debugs list supplies. A gesture
 * entering a line zone zeroes its row and lights it, OnGestureDebugUpdate then refreshes the
 * texts, and the gesture's completion fades the light back. Rows are found by gesture type through
 * RowOf, and a type without a row is ignored.
 */
using System.Globalization;
using Platform.Rendering;
using Platform.Tween;
using Presets;

/// <summary>Shows each running line check's values in the row of its gesture type.</summary>
public sealed class DebugSystem : SystemBase
{
    public List<GestureDebugInfo> debugs = [];

    public Rgba offColor = new(0.25f, 0.25f, 0.3f);

    public Rgba onColor = new(0.2f, 0.75f, 0.35f);

    protected override void Start()
    {
        foreach (var row in debugs)
            row.SceneObject.SetActive(true);
    }

    public override void OnLevelStart()
    {
        foreach (var row in debugs)
        {
            if (row.image != null)
                row.image.Color = offColor;
        }
    }

    public override void OnGestureEnterZone(GestureComponent gesture, LineComponent line)
    {
        var row = RowOf(gesture.type);
        if (row == null)
            return;
        // The fourth text is left as it was until the first debug update writes the check's
        // condition there.
        SetText(row.text1, "0");
        SetText(row.text2, "0");
        SetText(row.text3, "0");
        TweenImage(row, onColor);
    }

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        var row = RowOf(gesture.type);
        if (row != null)
            TweenImage(row, offColor);
    }

    public override void OnGestureDebugUpdate(GestureType gesture, float current, float best, float velocity, string info)
    {
        var row = RowOf(gesture);
        if (row == null)
            return;
        // The invariant culture keeps the decimal point on devices whose language writes a comma:
        // 0.125, not 0,125.
        SetText(row.text1, current.ToString("0.000", CultureInfo.InvariantCulture));
        SetText(row.text2, best.ToString("0.000", CultureInfo.InvariantCulture));
        SetText(row.text3, velocity.ToString("0.000", CultureInfo.InvariantCulture));
        SetText(row.text4, info);
    }

    /// <summary>
    /// The first row of a type wins, so a second row of the same type stays unused.
    /// </summary>
    private GestureDebugInfo? RowOf(GestureType type) => debugs.FirstOrDefault(row => row.gesture == type);

    private static void SetText(Platform.UI.UiLabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    private void TweenImage(GestureDebugInfo row, Rgba color)
    {
        var image = row.image;
        var tweens = Scenes?.Tweens;
        if (image == null || tweens == null)
            return;
        // A gesture can complete within 0.1 s of entering; without the kill, two tweens would
        // write opposite colours to one image. SetTarget below is what lets Kill find the tween.
        tweens.Kill(image);
        tweens.To(() => image.Color, c => image.Color = c, color, 0.1f).SetTarget(image);
    }
}
