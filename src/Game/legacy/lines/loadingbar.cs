using System.Collections;
using Platform.Scenes;
using Platform.UI;

#pragma warning disable CS8981 // The prototype's own lower-case name.

/// <summary>Fills the loading screen's bar over <see cref="duration"/> seconds, on its own clock.</summary>
public sealed class loadingbar : Component
{
    public Widget? rectComponent;
    public UiImage? imageComp;
    public float speed;
    public float duration = 3;
    public float currentTime;

    protected override void Start()
    {
        if (imageComp != null)
            StartRoutine(Fill(imageComp));
    }

    // The fill is written before the time grows, so it stops at the last step below 1.
    private IEnumerator Fill(UiImage image)
    {
        var t = 0f;
        while (t < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            image.FillAmount = t / duration;
            t += Scenes?.Clock.DeltaTime ?? 0;
        }
    }
}
