using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>The level card: title, author, duration, stamina cost, maximum score and the difficulty pips.</summary>
public sealed class PreBattleLevelView : DisposableView<PreBattleLevelView.Model>
{
    public const int PipCount = 3;

    public sealed record Model(string LevelId, LevelsService LevelsService, ContentStorage Content);

    private readonly IWindowRoot _root;
    private readonly List<UiPanel> _pips = [];

    public PreBattleLevelView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("LevelCard"));
        TitleText = UiStyle.Title(View, string.Empty, "TitleText");
        TitleText.Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(900, 80));
        AuthorText = UiStyle.Body(View, string.Empty, "AuthorText", UiStyle.SmallSize);
        AuthorText.Color = UiStyle.TextMuted;
        AuthorText.Place(UiAnchor.Top, new Vector2(0, 80), new Vector2(900, 44));
        DurationText = Stat(View, "DurationText", -300);
        StaminaText = Stat(View, "StaminaText", 0);
        MaxScoreText = Stat(View, "MaxScoreText", 300);
        for (var i = 0; i < PipCount; i++)
        {
            var pip = View.Add(new UiPanel("Pip" + i, UiStyle.Pink) { CornerRadius = 14, BorderColor = Rgba.White, BorderThickness = 2 });
            pip.Place(UiAnchor.Top, new Vector2((i - 1) * 44, 250), new Vector2(28, 28));
            _pips.Add(pip);
        }
    }

    public Widget View { get; }

    public UiLabel TitleText { get; }

    public UiLabel AuthorText { get; }

    public UiLabel DurationText { get; }

    public UiLabel StaminaText { get; }

    public UiLabel MaxScoreText { get; }

    public IReadOnlyList<UiPanel> Pips => _pips;

    /// <summary>The track's length in the game's one duration format, from its milliseconds truncated.</summary>
    public static string FormatDuration(float durationSec) => TextExtensions.FormatDuration((long)(durationSec * 1000));

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var content = model.Content;
        var level = content.GetLevelContentById(model.LevelId);
        var track = content.GetTrackContentById(level?.trackId);
        var author = content.GetAuthorContentById(track?.authorId);
        TitleText.Text = Translate(track?.titleCode);
        AuthorText.Text = Translate(author?.titleCode);
        DurationText.Text = FormatDuration(track?.durationSec ?? 0);
        StaminaText.Text = TextExtensions.EnergyIcon + " " + model.LevelsService.GetStaminaRequiredAmount(model.LevelId).ToString(CultureInfo.InvariantCulture);
        MaxScoreText.Text = (level?.maxScore ?? 0).ToString(CultureInfo.InvariantCulture);
        LoadDifficulty(content.GetDifficultyContentById(level?.difficultyId));
    }

    /// <summary>Pip k shows when the difficulty's order is at least k.</summary>
    public void LoadDifficulty(DifficultyContent? difficulty)
    {
        for (var k = 0; k < _pips.Count; k++)
            _pips[k].Active = difficulty != null && difficulty.order >= k;
    }

    private string Translate(string? code) => string.IsNullOrEmpty(code) ? string.Empty : _root.LocalizationService?.Translate(code) ?? code;

    private static UiLabel Stat(Widget parent, string name, float x)
    {
        var box = parent.Add(new UiPanel(name + "Box", new Rgba(0.05f, 0.04f, 0.14f, 0.7f)) { CornerRadius = 24 });
        box.Place(UiAnchor.Top, new Vector2(x, 150), new Vector2(260, 70));
        var label = UiStyle.Body(box, string.Empty, name);
        label.Wrap = false;
        label.Fill();
        return label;
    }
}
