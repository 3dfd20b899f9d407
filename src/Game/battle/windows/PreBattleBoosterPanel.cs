using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>One slot per skill of the content, each showing that skill's active booster; clicks yield the skill id.</summary>
public sealed class PreBattleBoosterPanel : DisposableView<PreBattleBoosterPanel.Model>
{
    public const float SlotWidth = 250;

    /// <param name="BoosterSelectSound">Raises the skill's booster-select sound.</param>
    public sealed record Model(BoosterService? BoosterService, bool CanBuyMore, ContentStorage Content, UserModel User, Action<string>? BoosterSelectSound);

    private readonly IWindowRoot _root;
    private readonly Subject<string> _clicks = new();
    private readonly CompositeDisposable _slotsDisposable = new();
    private readonly List<Slot> _slots = [];

    public PreBattleBoosterPanel(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("BoosterPanel"));
    }

    public Widget View { get; }

    public IReadOnlyList<Slot> Slots => _slots;

    public Observable<string> ObserveClick() => _clicks;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        View.Active = model.User.Tutorial.IsTutorialCompleted.CurrentValue;
        Disposables.Add(model.User.BoosterActiveModel.ObserveChange().Subscribe(_ => Refresh()));
        Disposables.Add(Disposable.Create(ClearSlots));
        Refresh();
    }

    public IReadOnlyList<string> EnumerateSkills() =>
        (ActiveModel?.Content.Skills ?? []).Where(s => s?.id != null).Select(s => s.id!).ToList();

    /// <summary>The first active booster of the live profile for the skill that still counts.</summary>
    public UserBoosterActiveModel.BoosterModel? GetActiveBoosterBySkillId(string skillId)
    {
        var model = ActiveModel!;
        var active = model.User.BoosterActiveModel.Items;
        foreach (var record in active)
        {
            var booster = model.Content.GetBoosterContentById(record.Id);
            if (booster == null || !string.Equals(booster.boosterSkillId, skillId, StringComparison.Ordinal))
                continue;
            if (model.BoosterService == null || model.BoosterService.CheckBoosterRestriction(booster, active))
                return record;
        }
        return null;
    }

    public void Refresh()
    {
        ClearSlots();
        var model = ActiveModel!;
        var skills = EnumerateSkills();
        for (var i = 0; i < skills.Count; i++)
        {
            var skillId = skills[i];
            var booster = GetActiveBoosterBySkillId(skillId);
            var slot = new Slot(View, skillId, i, skills.Count);
            var skill = model.Content.GetSkillContentById(skillId);
            slot.SkillText.Text = Translate(skill?.titleCode, skillId);
            var boosterContent = booster == null ? null : model.Content.GetBoosterContentById(booster.Id);
            slot.BoosterText.Text = boosterContent == null ? "+" : Translate(boosterContent.titleCode, booster!.Id ?? string.Empty);
            slot.Button.Color = boosterContent == null ? UiStyle.Violet : UiStyle.Success;
            _slots.Add(slot);
            _slotsDisposable.Add(slot.Button.OnClick.Subscribe(_ =>
            {
                model.BoosterSelectSound?.Invoke(skillId);
                _clicks.OnNext(skillId);
            }));
        }
    }

    private void ClearSlots()
    {
        _slotsDisposable.Clear();
        foreach (var slot in _slots)
            slot.Button.Destroy();
        _slots.Clear();
    }

    private string Translate(string? code, string fallback) =>
        string.IsNullOrEmpty(code) ? fallback : _root.LocalizationService?.Translate(code) ?? code;

    /// <summary>One skill's slot.</summary>
    public sealed class Slot
    {
        public Slot(Widget parent, string skillId, int index, int count)
        {
            SkillId = skillId;
            Button = parent.Add(new UiButton("Slot_" + skillId, UiStyle.Violet) { CornerRadius = 28, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
            Button.Place(UiAnchor.Center, new Vector2((index - (count - 1) / 2f) * (SlotWidth + 30), 0), new Vector2(SlotWidth, 130));
            SkillText = Button.Add(new UiLabel("SkillText", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
            SkillText.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(SlotWidth - 20, 44));
            BoosterText = Button.Add(new UiLabel("BoosterText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = Rgba.White, Wrap = false });
            BoosterText.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(SlotWidth - 20, 56));
        }

        public string SkillId { get; }

        public UiButton Button { get; }

        public UiLabel SkillText { get; }

        public UiLabel BoosterText { get; }
    }
}
