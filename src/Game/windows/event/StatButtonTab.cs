/*
 * Shows one skill's row and turns its buttons into click events, without changing any level
 * itself. OnInit writes the title, makes the level points, wires the four buttons to two subjects
 * and loads the skill's colour. The owner listens to those subjects, decides what a click does and
 * calls Refresh with the level to show and the permitted directions. Refresh needs an active
 * model, so it must come after Init.
 */
using Support;
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Presets;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>One skill's row: title, description with its value, level points, the next step's price, plus and minus.</summary>
public sealed class StatButtonTab : DisposableView<StatButtonTab.Model>
{
    /// <summary>
    /// The two skill ids may be null; Description compares them with the row's own id to decide
    /// whether the value is shown as a whole number.
    /// </summary>
    public sealed record Model(SkillsService SkillsService, AvatarSkillsAggregator Aggregator, ContentStorage Content, string? HealthSkillId, string? EnergySkillId);

    public const string NextLevelPriceKey = "UI_skills_next_lvl_price";

    private readonly IWindowRoot _root;
    /// <summary>
    /// Both subjects live as long as the row, while the button subscriptions that feed them last
    /// for one Init.
    /// </summary>
    private readonly Subject<(string SkillId, bool IsIncrement)> _clicks = new();
    private readonly Subject<(string SkillId, bool IsIncrement)> _blockedClicks = new();

    public StatButtonTab(Widget parent, IWindowRoot root, string skillId, int index)
    {
        _root = root;
        SkillId = skillId;
        // The row itself is the skill's switch button; plus and minus inside it take their own clicks.
        View = parent.Add(new UiButton("Skill_" + skillId, UiStyle.CardBottom.WithAlpha(0.8f)) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        // Rows stand 540 apart, 520 wide with a gap of 20, so index 2 starts at 1080. StatsTab
        // sizes the holder by the same step, and the two must change together.
        View.Place(UiAnchor.TopLeft, new Vector2(index * 540, 0), new Vector2(520, 420));
        TitleText = View.Add(new UiLabel("Title", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        TitleText.Place(UiAnchor.Top, new Vector2(0, 16), new Vector2(480, 56));
        DescriptionText = View.Add(new UiLabel("Description", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted });
        DescriptionText.Place(UiAnchor.Top, new Vector2(0, 80), new Vector2(480, 110));
        Slider = new SliderView(View);
        Slider.View.Place(UiAnchor.Top, new Vector2(0, 210), new Vector2(460, 30));
        NextLevelPrice = View.Add(new UiLabel("NextLvlPrice", string.Empty, UiStyle.SmallSize) { Color = UiStyle.Accent, Wrap = false });
        NextLevelPrice.Place(UiAnchor.Top, new Vector2(0, 256), new Vector2(480, 44));
        DecrementButton = Round(View, "DecrementButton", "-", -150, UiStyle.Pink);
        // Lies exactly on its enabled twin, as does the blocked plus; Refresh keeps one button of
        // each pair active.
        DecrementBlockedButton = Round(View, "DecrementBlockedButton", "-", -150, new Rgba(0.4f, 0.4f, 0.45f));
        IncrementButton = Round(View, "IncrementButton", "+", 150, UiStyle.Success);
        IncrementBlockedButton = Round(View, "IncrementBlockedButton", "+", 150, new Rgba(0.4f, 0.4f, 0.45f));
        Colorables = [TitleText];
    }

    public string SkillId { get; }

    public UiButton View { get; }

    /// <summary>Marks the row as the chosen one, or not.</summary>
    public void SetSelected(bool selected) => View.BorderColor = selected ? UiStyle.Accent : UiStyle.CardBorder;

    public UiLabel TitleText { get; }

    public UiLabel DescriptionText { get; }

    public SliderView Slider { get; }

    public UiLabel NextLevelPrice { get; }

    public UiButton IncrementButton { get; }

    public UiButton DecrementButton { get; }

    public UiButton IncrementBlockedButton { get; }

    public UiButton DecrementBlockedButton { get; }

    public IReadOnlyList<UiLabel> Colorables { get; }

    public Observable<(string SkillId, bool IsIncrement)> ObserveClick() => _clicks;

    public Observable<(string SkillId, bool IsIncrement)> ObserveBlockedClick() => _blockedClicks;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var skill = model.Content.GetSkillContentById(SkillId);
        TitleText.Text = Translate(skill?.titleCode);
        // Null upgrade entries do not count as levels, here or in Refresh. The points must exist
        // before SetActiveColor, which paints the ones already made.
        Slider.SetPointCount(skill?.upgrades?.Count(u => u != null) ?? 0);
        Disposables.Add(IncrementButton.OnClick.Subscribe(_ => _clicks.OnNext((SkillId, true))));
        Disposables.Add(DecrementButton.OnClick.Subscribe(_ => _clicks.OnNext((SkillId, false))));
        Disposables.Add(IncrementBlockedButton.OnClick.Subscribe(_ => _blockedClicks.OnNext((SkillId, true))));
        Disposables.Add(DecrementBlockedButton.OnClick.Subscribe(_ => _blockedClicks.OnNext((SkillId, false))));
        // The preset may arrive after the first Refresh. Reached points are still clear by then
        // and take the colour in SetActiveColor, while the others already have the inactive
        // colour. A null preset changes nothing.
        if (PresetsService.Bundles != null && skill?.preset != null)
        {
            Disposables.Add(PresetsService.LoadPreset<SkillPreset>(skill.preset).SafeSubscribe(preset =>
            {
                if (preset == null)
                    return;
                foreach (var graphic in Colorables)
                    graphic.Color = preset.color;
                Slider.SetActiveColor(preset.color);
            }));
        }
        else
            Slider.SetActiveColor(UiStyle.Accent);
    }

    /// <summary>Shows the level the row would reach, its price and which of plus and minus answer.</summary>
    public void Refresh(int level, bool incrementAllowed, bool decrementAllowed)
    {
        var model = ActiveModel!;
        var skill = model.Content.GetSkillContentById(SkillId);
        DescriptionText.Text = Description(model, skill?.descriptionCode, level);
        var steps = skill?.upgrades?.Count(u => u != null) ?? 0;
        // With 5 upgrades and level 3, the label shows the price of going from 3 to 4; at level 5
        // there is no next step and it is hidden.
        NextLevelPrice.Active = level < steps;
        if (level < steps)
        {
            // Takes the first price entry alone, so a step priced in several currencies would show
            // one of them.
            var price = model.SkillsService.GetSkillPrices(SkillId, level, level + 1).FirstOrDefault().Amount;
            NextLevelPrice.Text = TextExtensions.Format(Translate(NextLevelPriceKey), "<sprite=1>", price);
        }
        Slider.Refresh(level);
        // Each pair gets opposite flags, so a forbidden direction still has a button, whose click
        // goes to the blocked subject.
        IncrementButton.Active = incrementAllowed;
        DecrementButton.Active = decrementAllowed;
        IncrementBlockedButton.Active = !incrementAllowed;
        DecrementBlockedButton.Active = !decrementAllowed;
    }

    // Health and energy are whole amounts; the earn skill's value is a ratio and keeps its fraction.
    private string Description(Model model, string? code, int level)
    {
        var text = Translate(code);
        float value;
        try
        {
            // A level without a value may throw InvalidOperationException; catching it keeps the
            // row usable, with an empty string in the value's place.
            value = SkillsService.GetSkillModificator(SkillId, level, model.Content);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"[StatButtonTab] The description of {SkillId} shows no value: {e.Message}");
            return TextExtensions.Format(text, string.Empty);
        }
        var whole = SkillId == model.HealthSkillId || SkillId == model.EnergySkillId;
        // The cast cuts towards zero, so 12.9 is shown as 12. Other skills keep the fraction, so
        // 0.15 stays 0.15, with a point in every culture.
        var shown = whole ? ((int)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
        return TextExtensions.Format(text, shown);
    }

    /// <summary>
    /// An empty code gives an empty text; a code without a translation is shown as it is.
    /// </summary>
    private string Translate(string? code) => string.IsNullOrEmpty(code) ? string.Empty : _root.LocalizationService?.Translate(code) ?? code;

    /// <summary>
    /// The corner radius of 45 is half the side of 90, which makes the button a circle; x is its
    /// offset from the bottom centre.
    /// </summary>
    private static UiButton Round(Widget parent, string name, string text, float x, Rgba color)
    {
        var button = parent.Add(new UiButton(name, color) { CornerRadius = 45, BorderColor = Rgba.White, BorderThickness = 3 });
        button.Place(UiAnchor.Bottom, new Vector2(x, -30), new Vector2(90, 90));
        var label = button.Add(UiStyle.MarkLabel("Text", text, 56, UiStyle.TextOn(color)));
        label.Fill();
        button.Label = label;
        return button;
    }
}
