/*
 * Draws one row of the skill list and turns its button presses into events. OnInit fills in what
 * stays fixed for a model: the title, the icon, the colours and the bar for the owned level.
 * Refresh fills in what follows the plan, and the owner has to call it after Init, since OnInit
 * leaves the level, the prices and the button states unset. Presses leave through two subjects as
 * a skill id and a direction. The view changes no level itself, so a press shows only when the
 * owner calls Refresh again.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;
using Presets;
using R3;
using Support;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// One skill of the skills window: its level now and planned, the value it would reach, the running price and the
/// next step's price, with plus and minus buttons or their blocked twins.
/// </summary>
public sealed class AvatarSkillView : DisposableWidget<AvatarSkillView.Model>
{
    public const string PriceSprite = "<sprite=1>";

    /// <summary>
    /// CurrentLevel is the level owned when the view was made and does not follow the profile. The
    /// running price and the owned-level bar count from it, so a new owned level needs a new model.
    /// </summary>
    public sealed record Model(string SkillId, SkillsService SkillsService, ContentStorage Content, int CurrentLevel);

    public static readonly Vector2 ViewSize = new(1500, 130);

    private readonly IRewardViewDependencies _dependencies;
    private readonly Subject<(string SkillId, bool IsIncrement)> _click = new();
    private readonly Subject<(string SkillId, bool IsIncrement)> _blockedClick = new();

    public AvatarSkillView(IRewardViewDependencies dependencies)
        : base(nameof(AvatarSkillView))
    {
        _dependencies = dependencies;
        Size = ViewSize;
        var card = Add(new UiPanel("Card", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 22, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        card.Fill();
        IconImage = card.Add(new RewardIcon("IconImage"));
        IconImage.Place(UiAnchor.Left, new Vector2(16, 0), new Vector2(100, 100));
        // Large enough to count as a title, so each skill's own colour reads on the card.
        TitleText = Text(card, "TitleText", 36, new Vector2(130, 12), new Vector2(320, 48), bold: true);
        DescriptionText = Text(card, "DescriptionText", 24, new Vector2(130, 64), new Vector2(420, 50));
        // The bare number read as nobody's: it is the planned level.
        var levelCaption = Text(card, "LevelCaption", 24, new Vector2(560, 4), new Vector2(110, 32));
        levelCaption.Text = "Level";
        levelCaption.Color = UiStyle.TextMuted;
        RunningValueText = Text(card, "RunningValueText", 44, new Vector2(560, 36), new Vector2(100, 60), bold: true);
        CurrentAmountSlider = card.Add(new UiImage("CurrentAmountSlider") { Color = UiStyle.Cyan });
        CurrentAmountSlider.Place(UiAnchor.TopLeft, new Vector2(680, 40), new Vector2(360, 22));
        // Shares the rectangle of CurrentAmountSlider but sorts below it, so the planned fill is
        // seen where it runs past the owned one. With 10 upgrades, level 3 owned and 5 planned,
        // the bars fill to 0.3 and 0.5 and the accent colour shows between them.
        IncrementAmountSlider = card.Add(new UiImage("IncrementAmountSlider") { Color = UiStyle.Accent, SortOrder = -1 });
        IncrementAmountSlider.Place(UiAnchor.TopLeft, new Vector2(680, 40), new Vector2(360, 22));
        RunningPriceText = Text(card, "RunningPriceText", 28, new Vector2(680, 72), new Vector2(180, 40));
        NextUpgradePriceText = Text(card, "NextUpgradePriceText", 24, new Vector2(870, 72), new Vector2(180, 40));
        DecrementButton = UiStyle.SecondaryButton(card, "-", new Vector2(100, 90), "DecrementButton");
        DecrementButton.Place(UiAnchor.Right, new Vector2(-250, 0), new Vector2(100, 90));
        // Sits exactly on its working twin, as the blocked plus does below. Refresh activates one
        // of the two, so moving one button means moving the other as well.
        DecrementBlockedButton = UiStyle.SecondaryButton(card, "-", new Vector2(100, 90), "DecrementBlockedButton");
        DecrementBlockedButton.Place(UiAnchor.Right, new Vector2(-250, 0), new Vector2(100, 90));
        DecrementBlockedButton.Color = UiStyle.TextMuted;
        IncrementButton = UiStyle.PrimaryButton(card, "+", new Vector2(100, 90), "IncrementButton");
        IncrementButton.Place(UiAnchor.Right, new Vector2(-120, 0), new Vector2(100, 90));
        IncrementBlockedButton = UiStyle.SecondaryButton(card, "+", new Vector2(100, 90), "IncrementBlockedButton");
        IncrementBlockedButton.Place(UiAnchor.Right, new Vector2(-120, 0), new Vector2(100, 90));
        IncrementBlockedButton.Color = UiStyle.TextMuted;

        static UiLabel Text(Widget parent, string name, float size, Vector2 at, Vector2 box, bool bold = false)
        {
            var label = parent.Add(new UiLabel(name, string.Empty, size) { HorizontalAlign = TextAlign.Start, Wrap = false, Style = bold ? UiFontStyle.Bold : UiFontStyle.Regular });
            label.Place(UiAnchor.TopLeft, at, box);
            return label;
        }
    }

    public RewardIcon IconImage { get; }

    public UiLabel TitleText { get; }

    public UiLabel DescriptionText { get; }

    public UiLabel RunningValueText { get; }

    public UiLabel RunningPriceText { get; }

    public UiLabel NextUpgradePriceText { get; }

    public UiImage CurrentAmountSlider { get; }

    public UiImage IncrementAmountSlider { get; }

    public UiButton IncrementButton { get; }

    public UiButton DecrementButton { get; }

    public UiButton IncrementBlockedButton { get; }

    public UiButton DecrementBlockedButton { get; }

    public string SkillId => ActiveModel.SkillId;

    /// <summary>The view's model, for tutorial scripting.</summary>
    public Model TutorialModel => ActiveModel;

    /// <summary>Each press of plus (true) or minus (false).</summary>
    public Observable<(string SkillId, bool IsIncrement)> ObserveClick() => _click;

    /// <summary>Each press of a blocked plus (true) or minus (false).</summary>
    public Observable<(string SkillId, bool IsIncrement)> ObserveBlockedClick() => _blockedClick;

    /// <summary>Fires the plus button's click, for tutorial scripting.</summary>
    public void TutorialClick() => IncrementButton.Click();

    protected override void OnInit()
    {
        var model = ActiveModel;
        // A skill missing from the content throws here, before any subscription is made, since the
        // row has no title or preset to show without it.
        var skill = model.Content.GetSkillContentById(model.SkillId) ?? throw new InvalidOperationException($"The skill {model.SkillId} is not in the content.");
        TitleText.Text = Translate(skill.titleCode ?? string.Empty);
        // Set once, because the owned level is fixed for the life of this model. The planned bar
        // is left to Refresh.
        CurrentAmountSlider.FillAmount = Ratio(model.CurrentLevel);
        Disposables.Add(IncrementButton.OnClick.Subscribe(_ => _click.OnNext((model.SkillId, true))));
        Disposables.Add(DecrementButton.OnClick.Subscribe(_ => _click.OnNext((model.SkillId, false))));
        Disposables.Add(IncrementBlockedButton.OnClick.Subscribe(_ => _blockedClick.OnNext((model.SkillId, true))));
        Disposables.Add(DecrementBlockedButton.OnClick.Subscribe(_ => _blockedClick.OnNext((model.SkillId, false))));
        // The preset may arrive after the row is already on screen, so the title text is set
        // before this and the icon and colours follow. A null preset leaves the icon and the
        // colours as they were.
        Disposables.Add(_dependencies.LoadPreset<SkillPreset>(skill.preset).SafeSubscribe(preset =>
        {
            if (preset == null)
                return;
            IconImage.Show(skill.preset, preset.icon);
            TitleText.Color = preset.color;
            RunningValueText.Color = preset.color;
        }));
    }

    /// <summary>Shows the planned level, its value and prices, and which buttons work.</summary>
    public void Refresh(int level, bool canIncrement, bool canDecrement)
    {
        var model = ActiveModel;
        DescriptionText.Text = Describe(model.SkillId, level, model.Content, Translate);
        RunningValueText.Text = level.ToString(CultureInfo.InvariantCulture);
        // The first price covers the whole plan, the second the one step after it. With level 3
        // owned and 5 planned, they ask for the ranges 3 to 5 and 5 to 6.
        RunningPriceText.Text = PriceSprite + Price(model.CurrentLevel, level).ToString(CultureInfo.InvariantCulture);
        NextUpgradePriceText.Text = PriceSprite + Price(level, level + 1).ToString(CultureInfo.InvariantCulture);
        IncrementAmountSlider.FillAmount = Ratio(level);
        // The buttons of a pair get opposite flags, so one plus and one minus show after each
        // call, working or blocked.
        IncrementButton.Active = canIncrement;
        IncrementBlockedButton.Active = !canIncrement;
        DecrementButton.Active = canDecrement;
        DecrementBlockedButton.Active = !canDecrement;
    }

    /// <summary>The translated description with the level's value: health and energy cut to whole numbers, others as they are.</summary>
    public static string Describe(string skillId, int level, ContentStorage content, Func<string, string> translate)
    {
        var value = SkillsService.GetSkillModificator(skillId, level, content);
        var settings = content.Settings;
        // Truncation goes towards zero, so 12.9 becomes 12 and not 13. Without settings a skill id
        // matches neither case and the value keeps its fraction.
        if (skillId == settings?.skillHealthId || skillId == settings?.skillEnergyId)
            value = MathF.Truncate(value);
        var skill = content.GetSkillContentById(skillId);
        // Invariant culture keeps the decimal point the same in any language. A skill without a
        // description code passes an empty key to the translator.
        return TextExtensions.Format(translate(skill?.descriptionCode ?? string.Empty), value.ToString(CultureInfo.InvariantCulture));
    }

    private int Price(int from, int to) => ActiveModel.SkillsService.GetSkillsPrices([new SkillRange(ActiveModel.SkillId, from, to)]).FirstOrDefault().Amount;

    private float Ratio(int level)
    {
        var steps = ActiveModel.Content.GetSkillContentById(ActiveModel.SkillId)?.upgrades?.Count ?? 0;
        // No skill or no upgrades gives an empty bar instead of a division by zero. The cast comes
        // first because 3 / 10 in whole numbers would be 0, not 0.3.
        return steps == 0 ? 0 : (float)level / steps;
    }

    /// <summary>
    /// Falls back to the key, so a text is still shown without a localization service.
    /// </summary>
    private string Translate(string key) => _dependencies.LocalizationService?.Translate(key) ?? key;
}
