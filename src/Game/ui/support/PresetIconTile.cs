using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI;

/// <summary>Pictures rendered from the models of presets; a request renders once, later asks get the cached picture.</summary>
public interface IModelPictures
{
    /// <summary>The rendered picture of the preset (or of <see cref="TutorPortrait"/>); null while it is being made or when it cannot be.</summary>
    Texture? Get(string presetId);

    /// <summary>The key of the avatar's doll in a new player's outfit, these items in place of their slot's; <see cref="Get"/> gives its picture.</summary>
    string AvatarKey(string avatarId, IReadOnlyList<string> itemIds);

    /// <summary>The key of the tutor doll's face.</summary>
    public const string TutorPortrait = "tutor_portrait";
}

/// <summary>
/// A picture rendered from a model: a preset's, the tutor's face, or an avatar dressed in items; the glyph stands in
/// while it is being made or where no renderer runs.
/// </summary>
public sealed class ModelPictureView : Widget
{
    private Texture? _picture;
    private string? _key;
    private string? _avatarId;
    private IReadOnlyList<string> _items = [];
    private IModelPictures? _keyOf;

    public ModelPictureView(string name = "Picture")
        : base(name)
    {
    }

    /// <summary>Shown while the picture is not there.</summary>
    public IconGlyph? Fallback { get; set; }

    /// <summary>Shows the picture of a preset or of <see cref="IModelPictures.TutorPortrait"/>.</summary>
    public void Show(string key)
    {
        (_key, _avatarId, _picture, _keyOf) = (key, null, null, null);
        Fallback ??= GamePictures.Resolve(key);
    }

    /// <summary>Shows the avatar dressed with the items.</summary>
    public void ShowAvatar(string avatarId, IReadOnlyList<string> itemIds)
    {
        (_key, _avatarId, _items, _picture, _keyOf) = (null, avatarId, itemIds, null, null);
    }

    /// <summary>The picture once it is made.</summary>
    public Texture? Picture
    {
        get
        {
            if (_picture is { IsDisposed: false })
                return _picture;
            if (PresetIconTile.ModelPictures is not { } pictures)
                return null;
            // The avatar's key is made once per source, not each frame.
            if (_avatarId != null && !ReferenceEquals(_keyOf, pictures))
                (_key, _keyOf) = (pictures.AvatarKey(_avatarId, _items), pictures);
            _picture = _key == null ? null : pictures.Get(_key);
            return _picture;
        }
    }

    protected override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var side = MathF.Min(rect.Width, rect.Height);
        var square = new UiRect(rect.Center.X - side / 2, rect.Center.Y - side / 2, side, side);
        if (Picture is { } picture)
        {
            context.Painter.DrawTexture(picture, square, new Rgba(1, 1, 1, context.Alpha), new UiRect(0, 0, 1, 1));
            return;
        }
        if (Fallback is not { } g)
            return;
        var size = side * 0.7f;
        var measured = context.Painter.MeasureText(g.Text, size, UiFontStyle.Icons);
        context.Painter.DrawText(g.Text, rect.Center - measured / 2, size, g.Color with { A = g.Color.A * context.Alpha }, UiFontStyle.Icons);
    }
}

/// <summary>
/// A preset's picture on a rounded tile: the render of its 3D model where it has one and a renderer runs, else its
/// glyph of the icon font in its own colour; a rarity gives the tile a border of that colour.
/// </summary>
public sealed class PresetIconTile : Widget
{
    private static readonly Rgba TileTop = new(0.22f, 0.18f, 0.40f);
    private static readonly Rgba TileBottom = new(0.09f, 0.07f, 0.20f);

    public PresetIconTile(string name = "Icon")
        : base(name)
    {
    }

    /// <summary>Where the rendered pictures of models come from; set by the root once its preview studio runs.</summary>
    public static IModelPictures? ModelPictures { get; set; }

    /// <summary>The preset id the tile stands for ("money_preset_tokens").</summary>
    public string? PresetId { get; set; }

    /// <summary>Gives the tile a border of the rarity's colour.</summary>
    public Rgba? RarityColor { get; set; }

    /// <summary>Draws the picture alone, without the tile behind it (header counters, inline prices).</summary>
    public bool Bare { get; set; }

    /// <summary>The preset's glyph; null for an id the game has no picture for.</summary>
    public IconGlyph? Glyph => GamePictures.Resolve(PresetId);

    /// <summary>The rendered picture of the preset's model, when there is one.</summary>
    public Texture? ModelPicture =>
        GamePictures.ModelKey(PresetId) is { } key && ModelPictures?.Get(key) is { IsDisposed: false } texture ? texture : null;

    protected override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var painter = context.Painter;
        var fade = context.Alpha;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.22f;
        var glyph = Glyph;
        if (!Bare)
        {
            var tint = glyph?.Color ?? Rgba.White;
            painter.FillRect(rect with { Y = rect.Y + rect.Height * 0.05f }, new Rgba(0, 0, 0, 0.3f * fade), radius);
            painter.FillGradient(rect, Mix(TileTop, tint, 0.18f, fade), Mix(TileBottom, tint, 0.08f, fade), radius);
            var border = RarityColor ?? tint with { A = 0.55f };
            painter.StrokeRect(rect, border with { A = border.A * fade }, MathF.Max(2, rect.Width * (RarityColor != null ? 0.05f : 0.025f)), radius);
        }
        if (ModelPicture is { } picture)
        {
            var side = MathF.Min(rect.Width, rect.Height) * (Bare ? 1f : 0.94f);
            painter.DrawTexture(picture, new UiRect(rect.Center.X - side / 2, rect.Center.Y - side / 2, side, side), new Rgba(1, 1, 1, fade), new UiRect(0, 0, 1, 1));
            return;
        }
        if (glyph is not { } g)
            return;
        var size = MathF.Min(rect.Width, rect.Height) * (Bare ? 1f : 0.68f);
        var measured = painter.MeasureText(g.Text, size, UiFontStyle.Icons);
        var at = rect.Center - measured / 2;
        painter.DrawText(g.Text, at + new Vector2(0, size * 0.04f), size, new Rgba(0, 0, 0, 0.35f * fade), UiFontStyle.Icons);
        painter.DrawText(g.Text, at, size, g.Color with { A = g.Color.A * fade }, UiFontStyle.Icons);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t, float alpha) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A * alpha);
}
