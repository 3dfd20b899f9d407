using Core;
using Platform.Picking;
using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>
/// A sign over one of the room's places: its board and the key of the text it shows, translated at its start. The
/// board is part of the place's click target: a click on it clicks the place.
/// </summary>
public sealed class HubSign : Component, IPointerClickHandler
{
    public string TextKey { get; set; } = string.Empty;

    public HubClickType Place { get; set; }

    /// <summary>The label the text goes to, set in the scene.</summary>
    public WorldLabel? Label { get; set; }

    /// <summary>The place the sign names, set in the scene; a click on the sign goes to it while it is shown.</summary>
    public HubClickArea? Area { get; set; }

    /// <summary>Translates a key; the root's localisation when unset.</summary>
    public Func<string, string>? Translate { get; set; }

    public void OnPointerClick()
    {
        if (Area is { IsActiveAndEnabled: true } area)
            area.OnPointerClick();
    }

    protected override void Start()
    {
        if (Label == null)
            return;
        var localization = GameRoot.Instance?.LocalizationService;
        Label.Text = Translate?.Invoke(TextKey) ?? localization?.Translate(TextKey) ?? TextKey;
    }
}
