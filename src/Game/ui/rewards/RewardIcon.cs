using Platform.UI;

namespace UI.Rewards;

/// <summary>
/// A reward's icon image: empty until its preset arrives, then the preset's picture, drawn as a generated tile
/// (the game ships no pictures). <see cref="Sprite"/> keeps the picture the preset named.
/// </summary>
public sealed class RewardIcon : Widget
{
    public RewardIcon(string name)
        : base(name)
    {
        Tile = Add(new PresetIconTile("Tile"));
        Tile.Fill();
        Active = false;
    }

    public PresetIconTile Tile { get; }

    /// <summary>The picture the preset named; null while the icon is empty.</summary>
    public string? Sprite { get; private set; }

    public bool IsEmpty => !Active;

    public void Show(string? presetId, string? sprite)
    {
        Tile.PresetId = presetId;
        Sprite = sprite;
        Active = true;
    }

    public void Clear()
    {
        Sprite = null;
        Tile.PresetId = null;
        Active = false;
    }
}
