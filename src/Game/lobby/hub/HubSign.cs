using Core;
using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>A sign over one of the room's places: its board and the key of the text it shows, translated at its start.</summary>
public sealed class HubSign : Component
{
    public string TextKey { get; set; } = string.Empty;

    public HubClickType Place { get; set; }

    /// <summary>The label the text goes to, set in the scene.</summary>
    public WorldLabel? Label { get; set; }

    /// <summary>Translates a key; the root's localisation when unset.</summary>
    public Func<string, string>? Translate { get; set; }

    protected override void Start()
    {
        if (Label == null)
            return;
        var localization = GameRoot.Instance?.LocalizationService;
        Label.Text = Translate?.Invoke(TextKey) ?? localization?.Translate(TextKey) ?? TextKey;
    }
}
