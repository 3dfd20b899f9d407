using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>A sign over one of the room's places: its board and the key of the text it shows.</summary>
public sealed class HubSign : Component
{
    public string TextKey { get; set; } = string.Empty;

    public HubClickType Place { get; set; }
}
