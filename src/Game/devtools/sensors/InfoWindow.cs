using Platform.Scenes;
using Platform.UI;

/// <summary>The experiment bench's read-outs, timer fill, result pictures and experiment buttons.</summary>
public sealed class InfoWindow : Component
{
    public UiLabel info0 = null!;
    public UiLabel info2 = null!;
    public UiLabel info3 = null!;
    public UiLabel info4 = null!;
    public UiLabel info5 = null!;
    public UiLabel info6 = null!;
    public UiImage progress = null!;
    public Widget progressParent = null!;
    public UiImage goodResult = null!;
    public UiImage badResult = null!;
    public List<UiButton> buttons = [];
}
