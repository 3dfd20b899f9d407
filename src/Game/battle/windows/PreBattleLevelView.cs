using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>The level card: the track's icon, title, author, duration, stamina cost, maximum score and the difficulty pips.</summary>
public sealed class PreBattleLevelView : DisposableView<PreBattleLevelView.Model>
{
    public const int PipCount = 3;

    public const string LengthKey = "UI_level_length";
    public const string StaminaKey = "UI_level_stamina";
    public const string MaxScoreKey = "UI_level_max_score";
    public const string DifficultyKey = "UI_level_difficulty";

    public sealed record Model(string LevelId, LevelsService LevelsService, ContentStorage Content);

    private readonly IWindowRoot _root;
    private readonly List<UiPanel> _pips = [];

    public PreBattleLevelView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("LevelCard"));
        // Left of the title, outside the stat row: the track's picture.
        TrackIcon = View.Add(new PresetIconTile("TrackIcon") { Active = false });
        TrackIcon.Place(UiAnchor.TopLeft, new Vector2(0, 4), new Vector2(116, 116));
        TitleText = UiStyle.Title(View, string.Empty, "TitleText");
        TitleText.Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(900, 80));
        AuthorText = UiStyle.Body(View, string.Empty, "AuthorText", UiStyle.SmallSize);
        AuthorText.Color = UiStyle.TextMuted;
        AuthorText.Place(UiAnchor.Top, new Vector2(0, 80), new Vector2(900, 44));
        // Each number under its caption: a bare "1115" says nothing, "Max score 1115" does.
        DurationText = Stat(View, "DurationText", -300, out var length);
        StaminaText = Stat(View, "StaminaText", 0, out var stamina);
        MaxScoreText = Stat(View, "MaxScoreText", 300, out var maxScore);
        Captions = [length, stamina, maxScore];
        // The pips follow their caption on one row: a lone pink dot under the stats said nothing.
        DifficultyCaption = UiStyle.Body(View, string.Empty, "DifficultyCaption", CaptionSize);
        DifficultyCaption.Color = UiStyle.TextMuted;
        DifficultyCaption.Wrap = false;
        DifficultyCaption.HorizontalAlign = TextAlign.End;
        DifficultyCaption.Place(UiAnchor.Top, new Vector2(-110, 256), new Vector2(240, 40));
        for (var i = 0; i < PipCount; i++)
        {
            var pip = View.Add(new UiPanel("Pip" + i, UiStyle.Pink) { CornerRadius = 14, BorderColor = Rgba.White, BorderThickness = 2 });
            pip.Place(UiAnchor.Top, new Vector2(34 + i * 44, 262), new Vector2(28, 28));
            _pips.Add(pip);
        }
    }

    public Widget View { get; }

    /// <summary>The track preset's picture; hidden for a track without one.</summary>
    public PresetIconTile TrackIcon { get; }

    public UiLabel TitleText { get; }

    public UiLabel AuthorText { get; }

    public UiLabel DurationText { get; }

    public UiLabel StaminaText { get; }

    public UiLabel MaxScoreText { get; }

    /// <summary>The captions over the length, the stamina cost and the maximum score, in that order.</summary>
    public IReadOnlyList<UiLabel> Captions { get; }

    public IReadOnlyList<UiPanel> Pips => _pips;

    /// <summary>The caption before the difficulty pips; shown with them.</summary>
    public UiLabel DifficultyCaption { get; }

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
        Captions[0].Text = Translate(LengthKey);
        Captions[1].Text = Translate(StaminaKey);
        Captions[2].Text = Translate(MaxScoreKey);
        DifficultyCaption.Text = Translate(DifficultyKey);
        LoadDifficulty(content.GetDifficultyContentById(level?.difficultyId));
        // The picture is drawn from the preset's id, so it needs no bundle to arrive first.
        TrackIcon.PresetId = track?.preset;
        TrackIcon.Active = TrackIcon.Glyph != null;
    }

    /// <summary>Pip k shows when the difficulty's order is at least k.</summary>
    public void LoadDifficulty(DifficultyContent? difficulty)
    {
        for (var k = 0; k < _pips.Count; k++)
            _pips[k].Active = difficulty != null && difficulty.order >= k;
        DifficultyCaption.Active = _pips[0].Active;
    }

    private string Translate(string? code) => string.IsNullOrEmpty(code) ? string.Empty : _root.LocalizationService?.Translate(code) ?? code;

    private static UiLabel Stat(Widget parent, string name, float x, out UiLabel caption)
    {
        var box = parent.Add(new UiPanel(name + "Box", new Rgba(0.05f, 0.04f, 0.14f, 0.7f)) { CornerRadius = 24 });
        box.Place(UiAnchor.Top, new Vector2(x, 136), new Vector2(260, 112));
        caption = UiStyle.Body(box, string.Empty, name + "Caption", CaptionSize);
        caption.Color = UiStyle.TextMuted;
        caption.Wrap = false;
        caption.Place(UiAnchor.Top, new Vector2(0, 6), new Vector2(244, 40));
        var label = UiStyle.Body(box, string.Empty, name);
        label.Wrap = false;
        label.Place(UiAnchor.Bottom, new Vector2(0, -6), new Vector2(244, 60));
        return label;
    }

    private const float CaptionSize = 26;

    /// <summary>Sizes the texts for a card drawn at this scale, so they stay as large on screen as the type scale asks.</summary>
    public void FitTextsToScale(float scale)
    {
        AuthorText.FontSize = UiStyle.SmallSize / scale;
        foreach (var caption in Captions)
            caption.FontSize = CaptionSize / scale;
        DifficultyCaption.FontSize = CaptionSize / scale;
    }
}
