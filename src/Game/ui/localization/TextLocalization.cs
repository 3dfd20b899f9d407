using Platform.UI;
using UI.Windows;

namespace UI;

/// <summary>Translates a fixed text of a window when the window is built; without localisation the text keeps its content.</summary>
public sealed class TextLocalization(UiLabel text, string code)
{
    public UiLabel Text { get; } = text;

    public string Code { get; } = code;

    public void Awake(IWindowRoot root)
    {
        if (root.LocalizationService is { } localization)
            Text.Text = localization.Translate(Code);
    }

    /// <summary>Makes a label show the key's translation now (or the key's fallback text when there is no localisation).</summary>
    public static UiLabel Apply(IWindowRoot root, UiLabel label, string code, string fallback)
    {
        label.Text = fallback;
        new TextLocalization(label, code).Awake(root);
        return label;
    }
}
