/*
 * Shows what a player gets when an event ends, and reports part of it through the callbacks in the
 * dependencies. Awake builds the static layout once; OnOpen then fills it from the model, first
 * the place reward and after it the row of reset rewards. Reward views are created anew on each
 * opening and handed to Disposables, so MainView and ResetViews describe the current opening only.
 * Nothing here grants a reward: the code displays impacts and invokes the optional MoneyReward and
 * BoosterDrop callbacks.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserServices.Content;
using UserServices.Network;

namespace UI.Windows;

/// <summary>An ended event's rewards: the main reward for the player's place and the reset (cash-back) rewards.</summary>
public sealed class EventRewardWindow : AnimatedWindow<EventRewardWindow.Model>
{
    public const string MoneySource = "leaderboard_reward";
    /// <summary>
    /// The 1-based place is appended, so first place gives "lootbox_tier_1".
    /// </summary>
    public const string MoneySubSourcePrefix = "lootbox_tier_";
    public const string ResetBoosterSource = "stats_reset_cashback";

    public sealed class Model(NetworkProtocol.EventRewardResponse.RewardData rewardData, EventEndWindowsDependencies dependencies)
    {
        public NetworkProtocol.EventRewardResponse.RewardData RewardData { get; } = rewardData;

        public EventEndWindowsDependencies Dependencies { get; } = dependencies;
    }

    private readonly List<IRewardView> _resetViews = [];
    private Widget _mainAnchor = null!;
    private Widget _resetAnchor = null!;
    private Widget _hasRewardGroup = null!;
    private Widget _noRewardGroup = null!;
    private UiButton _button = null!;

    public Widget MainAnchor => _mainAnchor;

    public Widget ResetAnchor => _resetAnchor;

    public Widget HasRewardGroup => _hasRewardGroup;

    public Widget NoRewardGroup => _noRewardGroup;

    public UiButton Button => _button;

    /// <summary>
    /// Null when the model has no place reward, because AddMainReward then returns before creating
    /// a view.
    /// </summary>
    public IRewardView? MainView { get; private set; }

    public IReadOnlyList<IRewardView> ResetViews => _resetViews;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 900), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var title = TextLocalization.Apply(Root, UiStyle.Title(card, string.Empty), "UI_event_reward_title", "YOUR REWARDS");
        title.Place(UiAnchor.Top, new Vector2(0, 36), new Vector2(900, 90));
        _hasRewardGroup = card.Add(new Widget("HasRewardGroup"));
        _hasRewardGroup.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(900, 330));
        var place = TextLocalization.Apply(Root, UiStyle.Body(_hasRewardGroup, string.Empty, "MainCaption", 34), "UI_event_reward_main", "For your place");
        place.Color = UiStyle.TextMuted;
        place.Place(UiAnchor.Top, Vector2.Zero, new Vector2(900, 50));
        _mainAnchor = _hasRewardGroup.Add(new Widget("MainAnchor"));
        _mainAnchor.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(260, 260));
        // Takes the same position and size as HasRewardGroup, so the two would overlap if both
        // were active. AddMainReward turns one on and the other off in both of its branches.
        _noRewardGroup = card.Add(new Widget("NoRewardGroup"));
        _noRewardGroup.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(900, 330));
        var none = TextLocalization.Apply(Root, UiStyle.Body(_noRewardGroup, string.Empty, "NoRewardText", 38), "UI_event_reward_none",
            "No place reward this time. Keep playing!");
        none.Fill();
        var reset = TextLocalization.Apply(Root, UiStyle.Body(card, string.Empty, "ResetCaption", 34), "UI_event_reward_reset", "Skills reset: cash-back");
        reset.Color = UiStyle.TextMuted;
        reset.Place(UiAnchor.Top, new Vector2(0, 490), new Vector2(900, 50));
        _resetAnchor = card.Add(new Widget("ResetAnchor"));
        _resetAnchor.Place(UiAnchor.Top, new Vector2(0, 550), new Vector2(900, 170));
        _button = UiStyle.PrimaryButton(card, "OK", new Vector2(420, 110), "Button");
        TextLocalization.Apply(Root, _button.Label!, "UI_button_ok", "OK");
        _button.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(420, 110));
    }

    protected override void OnOpen()
    {
        Disposables.Add(_button.OnClick.Subscribe(_ => Root.WindowsService.Close()));
        // Cleared before filling: AddMainReward may return without setting MainView, and
        // AddResetRewards only appends to the list.
        MainView = null;
        _resetViews.Clear();
        AddMainReward();
        AddResetRewards();
    }

    /// <summary>
    /// False for a missing list as well as an empty one, which is what lets AddMainReward index the
    /// first impact after this check.
    /// </summary>
    public bool HasReward() => ActiveModel!.RewardData.rewardImpacts is { Count: > 0 };

    private void AddMainReward()
    {
        var model = ActiveModel!;
        var dependencies = model.Dependencies;
        if (!HasReward())
        {
            _hasRewardGroup.Active = false;
            _noRewardGroup.Active = true;
            return;
        }
        // Only the first impact is shown and reported; further entries in the list are not read
        // here.
        var id = model.RewardData.rewardImpacts![0];
        var reward = dependencies.RewardModels.CreateRewardFromImpact(id, RewardBackplateType.Static, 1);
        // The server sends the board sorted: its order is the places shown on the end window.
        var users = model.RewardData.board?.users ?? [];
        // FindIndex gives a 0-based place, or −1 when no user is marked as the player; null
        // entries are passed over but still count as places.
        var p = users.FindIndex(u => u?.self == true);
        // A player missing from the board has no place to report.
        if (p >= 0 && p <= 2)
            SendEvents(id, p + 1);
        Disposables.Add(dependencies.RewardViews().CreateAndAnchorRewardView(reward, _mainAnchor, out var view, RewardPlaceType.Common));
        MainView = view;
        _hasRewardGroup.Active = true;
        _noRewardGroup.Active = false;
    }

    private void SendEvents(string impactId, int place)
    {
        var dependencies = ActiveModel!.Dependencies;
        var impact = dependencies.Content.GetImpactById(impactId);
        // Other impact types are not reported, since the callback carries a money amount, taken
        // here from the content's impact and not from the server's reply.
        if (impact?.ImpactType == ImpactType.Money)
            dependencies.MoneyReward?.Invoke(MoneySource, MoneySubSourcePrefix + place.ToString(System.Globalization.CultureInfo.InvariantCulture), impact.money_moneyAmount);
    }

    private void AddResetRewards()
    {
        var model = ActiveModel!;
        var dependencies = model.Dependencies;
        var ids = model.RewardData.resetImpacts ?? [];
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            // A null id is skipped, but it still counts in ids.Count and keeps its index, so its
            // slot stays as a gap in the row.
            if (id == null)
            {
                Log.Warning($"[{nameof(EventRewardWindow)}] A reset reward without an impact id.");
                continue;
            }
            var reward = dependencies.RewardModels.CreateRewardFromImpact(id, RewardBackplateType.None, 1);
            var boosterId = dependencies.Content.GetImpactById(id)?.booster_boosterId;
            // Reported only when the content has an entry for the booster; a reset reward of
            // another kind is still displayed below.
            if (dependencies.Content.GetBoosterContentById(boosterId) != null)
                dependencies.BoosterDrop?.Invoke(boosterId!, ResetBoosterSource);
            var slot = _resetAnchor.Add(new Widget("Reset" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Centres the row on the anchor with slots 190 apart: three ids give −190, 0 and 190,
            // two give −95 and 95. The divisor must stay a float, as integer division would put
            // two slots at 0 and 190.
            slot.Place(UiAnchor.Center, new Vector2((i - (ids.Count - 1) / 2f) * 190, 0), new Vector2(170, 170));
            Disposables.Add(dependencies.RewardViews().CreateAndAnchorRewardView(reward, slot, out var view, RewardPlaceType.Common));
            // The slot is made for this opening only, so it is destroyed along with the other
            // Disposables; otherwise slots would pile up under the anchor, which is built once.
            Disposables.Add(Disposable.Create(slot.Destroy));
            _resetViews.Add(view);
        }
    }
}
