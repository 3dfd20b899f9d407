/*
 * Draws one player's card from a model: name, points, hub picture and avatar. The constructor
 * builds the widgets, and Init leads to OnInit, which copies the model into them. The same card
 * can be bound again as pictures arrive. The owner has to initialise and play AppearAnimation,
 * since the view does neither.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;

namespace UI.Windows;

/// <summary>A player card: the hub room behind the avatar, the name as plain text and the token count.</summary>
public sealed class PvPSearchInfoView : DisposableView<PvPSearchInfoView.Model>
{
    public const int MaxNameLength = 16;
    /// <summary>
    /// Three less than MaxNameLength, so a cut name with its three dots is again 16 characters
    /// long. Change the two together.
    /// </summary>
    public const int CutNameLength = 13;

    public sealed record Model(string? Nickname, int Points, Texture? HubTexture, Texture? CharacterTexture);

    private readonly Func<string, string> _translate;

    public PvPSearchInfoView(Widget parent, string name, UiTime time, Func<string, string> translate, string pointsLocalizationCode)
    {
        _translate = translate;
        PointsLocalizationCode = pointsLocalizationCode;
        View = parent.Add(new UiPanel(name, UiStyle.CardBottom) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 4 });
        HubImage = View.Add(new UiRawImage("HubImage") { Color = Rgba.White, UvRect = new UiRect(0.05f, 0.1f, 0.9f, 0.8f) });
        HubImage.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(400, 380));
        CharacterImage = View.Add(new UiRawImage("CharacterImage") { Color = Rgba.White });
        CharacterImage.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(380, 380));
        PlayerName = UiStyle.Title(View, string.Empty, "PlayerName");
        // The nickname is outside text, so it is shown literally. Other labels in these windows
        // carry sprite tags, and a name must not be read as one.
        PlayerName.PlainText = true;
        PlayerName.FontSize = 52;
        PlayerName.Wrap = false;
        PlayerName.Place(UiAnchor.Bottom, new Vector2(0, -80), new Vector2(400, 70));
        PlayerPoints = UiStyle.Body(View, string.Empty, "PlayerPoints");
        PlayerPoints.Place(UiAnchor.Bottom, new Vector2(0, -25), new Vector2(460, 50));
        AppearAnimation = new UITweenAnimScale(time, View, new Vector2(0.8f), Vector2.One) { Ease = Ease.OutBack };
    }

    public UiPanel View { get; }

    public UiRawImage HubImage { get; }

    public UiRawImage CharacterImage { get; }

    public UiLabel PlayerName { get; }

    public UiLabel PlayerPoints { get; }

    public string PointsLocalizationCode { get; }

    public UITweenAnimation AppearAnimation { get; }

    /// <summary>The name whole up to 16 characters; past that its first 13 and "...".</summary>
    public static string CutName(string? name)
    {
        // Null becomes empty. A 16 character name stays whole, while a 17 character one keeps 13
        // and gains the dots.
        var text = name ?? string.Empty;
        return text.Length <= MaxNameLength ? text : text[..CutNameLength] + "...";
    }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        PlayerName.Text = CutName(model.Nickname);
        PlayerPoints.Text = TextExtensions.Format("{0}: {1}", _translate(PointsLocalizationCode), model.Points);
        HubImage.Texture = model.HubTexture;
        CharacterImage.Texture = model.CharacterTexture;
        // Hides the avatar image until there is a texture for it. The hub image has no such
        // switch.
        CharacterImage.Active = model.CharacterTexture != null;
        // Lets go of the texture references when the binding ends, so the card does not keep
        // pointing at pictures whose owner may release them. The textures themselves are not
        // disposed here.
        Disposables.Add(R3.Disposable.Create(() =>
        {
            HubImage.Texture = null;
            CharacterImage.Texture = null;
        }));
    }
}
