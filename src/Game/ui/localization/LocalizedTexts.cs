using Platform.UI;

namespace UI;

/// <summary>Fixed labels built with their localisation keys as text, put in the current language each time their window opens.</summary>
public sealed class LocalizedTexts
{
    private readonly List<(UiLabel Label, string Key)> _texts = [];

    /// <summary>Keeps the key of a label, or of a button's label; returns the widget for building on.</summary>
    public T Add<T>(T widget, string key)
        where T : Widget
    {
        var label = (widget as UiButton)?.Label ?? widget as UiLabel;
        if (label != null)
            _texts.Add((label, key));
        return widget;
    }

    public void Translate(Func<string, string> translate)
    {
        foreach (var (label, key) in _texts)
            label.Text = translate(key);
    }
}
