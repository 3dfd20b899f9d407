/*
 * Keeps a row of skill slots in step with the user's active boosters by destroying and rebuilding
 * all of them on each change. Initialisation subscribes to the booster changes and then calls
 * Refresh, which looks up the running booster of each skill and creates its slot. Slot clicks play
 * the sound callback and are forwarded through one subject, so listeners of ObserveClick are
 * unaffected by rebuilds.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>One slot per skill of the content, each showing that skill's running booster; clicks yield the skill id.</summary>
public sealed class PreBattleBoosterPanel : DisposableView<PreBattleBoosterPanel.Model>
{
    public const float SlotGap = 30;

    /// <param name="BoosterSelectSound">Raises the skill's booster-select sound.</param>
    /// <param name="Views">What the slots read to draw themselves; without it the panel shows no slots.</param>
    public sealed record Model(BoosterService? BoosterService, bool CanBuyMore, ContentStorage Content, UserModel User, Action<string>? BoosterSelectSound,
        IRewardViewDependencies? Views = null, GameNotificationsController? Badges = null);

    private readonly Subject<string> _clicks = new();
    /// <summary>
    /// Holds what belongs to the current slots, apart from Disposables, so a rebuild can release it
    /// without ending the panel's own subscription.
    /// </summary>
    private readonly CompositeDisposable _slotsDisposable = new();
    private readonly List<PreBattleBoosterView> _slots = [];

    public PreBattleBoosterPanel(Widget parent)
    {
        View = parent.Add(new Widget("BoosterPanel"));
    }

    public Widget View { get; }

    public IReadOnlyList<PreBattleBoosterView> Slots => _slots;

    public Observable<string> ObserveClick() => _clicks;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        View.Active = model.User.Tutorial.IsTutorialCompleted.CurrentValue;
        Disposables.Add(model.User.BoosterActiveModel.ObserveChange().Subscribe(_ => Refresh()));
        // Removes the slots when the panel's Disposables are disposed.
        Disposables.Add(Disposable.Create(ClearSlots));
        Refresh();
    }

    /// <summary>
    /// Skips null skills and skills without an id, and gives an empty list when no model is active.
    /// </summary>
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
            // Without a booster service no restriction can be checked, so the first record
            // matching the skill is returned.
            if (model.BoosterService == null || model.BoosterService.CheckBoosterRestriction(booster, active))
                return record;
        }
        return null;
    }

    public void Refresh()
    {
        // Old slots go first, even when the missing service or views then leave the panel empty.
        ClearSlots();
        var model = ActiveModel!;
        if (model.Views == null || model.BoosterService == null)
        {
            Log.Info("[PreBattleBoosterPanel] No booster slots: the panel has no booster service or views.");
            return;
        }
        var skills = EnumerateSkills();
        for (var i = 0; i < skills.Count; i++)
        {
            var skillId = skills[i];
            var slot = View.Add(new PreBattleBoosterView(model.Views));
            var width = PreBattleBoosterView.SlotSize.X;
            // Centres the row around zero: with three skills the factors are -1, 0 and 1; with
            // two, -0.5 and 0.5, each times slot width plus gap.
            slot.Place(UiAnchor.Center, new Vector2((i - (skills.Count - 1) / 2f) * (width + SlotGap), 0), PreBattleBoosterView.SlotSize);
            _slotsDisposable.Add(slot.Init(new PreBattleBoosterView.Model(GetActiveBoosterBySkillId(skillId), model.BoosterService, skillId, model.CanBuyMore,
                model.User.BoosterActiveModel.Items, model.Badges, model.User)));
            _slots.Add(slot);
            _slotsDisposable.Add(slot.ObserveClick().Subscribe(id =>
            {
                model.BoosterSelectSound?.Invoke(id);
                _clicks.OnNext(id);
            }));
        }
    }

    private void ClearSlots()
    {
        // Clear disposes the contents but keeps the composite usable for the next slots; Dispose
        // would end it.
        _slotsDisposable.Clear();
        foreach (var slot in _slots)
            slot.Destroy();
        _slots.Clear();
    }
}
