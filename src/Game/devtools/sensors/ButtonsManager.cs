using System.Collections;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

/// <summary>The six direction pictures of the step bench; each flash turns one green and fades it back to white over a second.</summary>
public sealed class ButtonsManager : Component
{
    public static readonly Rgba Green = new(0, 1, 0, 1);

    public UiImage right = null!;
    public UiImage left = null!;
    public UiImage up = null!;
    public UiImage down = null!;
    public UiImage leftTurn = null!;
    public UiImage rightTurn = null!;

    public void ColorRightButton() => Flash(right);

    public void ColorLeftButton() => Flash(left);

    public void ColorUpButton() => Flash(up);

    public void ColorDownButton() => Flash(down);

    public void ColorLeftTurnButton() => Flash(leftTurn);

    public void ColorRightTurnButton() => Flash(rightTurn);

    private void Flash(UiImage image)
    {
        image.Color = Green;
        StartRoutine(Fade(image));
    }

    // Each step moves from the picture's colour of that moment, so overlapping fades both pull it to white.
    private IEnumerator Fade(UiImage image)
    {
        var elapsed = 0f;
        while (elapsed < 1f)
        {
            var t = Math.Clamp(elapsed / 1f, 0f, 1f);
            var c = image.Color;
            image.Color = new Rgba(c.R + t * (1 - c.R), c.G + t * (1 - c.G), c.B + t * (1 - c.B), c.A + t * (1 - c.A));
            elapsed += SceneObject.Scene!.Manager.Clock.DeltaTime;
            yield return null;
        }
    }
}
