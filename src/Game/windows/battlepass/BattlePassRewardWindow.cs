/*
 * Presents one reward, named by an impact id, on a card with a claim button that does nothing but
 * close. OnOpen sets the texts, then has BattlePassRewardViews build the reward's view at the
 * anchor made in Awake. That helper takes both reward factories from the game root and returns a
 * handle, which the window keeps in Disposables together with the click subscription.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;

namespace UI.Windows;

/// <summary>Shows a battle-pass reward just claimed; the reward is already granted, so the button only closes.</summary>
public sealed class BattlePassRewardWindow : AnimatedWindow<BattlePassRewardWindow.Model>
{
    public const string TitleKey = "battle_pass_reward_title";
    public const string ClaimKey = "battle_pass_reward_claim";

    public sealed class Model(string impactId)
    {
        public string ImpactId { get; } = impactId;
    }

    private UiLabel _title = null!;
    private Widget _rewardViewAnchor = null!;
    private UiButton _claimButton = null!;

    public Widget RewardViewAnchor => _rewardViewAnchor;

    public UiButton ClaimButton => _claimButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(900, 700), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(800, 90));
        // An empty 300 by 300 holder in the middle of the card; the reward's view is attached to
        // it on opening.
        _rewardViewAnchor = card.Add(new Widget("RewardViewAnchor"));
        _rewardViewAnchor.Place(UiAnchor.Center, new Vector2(0, -10), new Vector2(300, 300));
        _claimButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 110), "ClaimButton");
        _claimButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
    }

    protected override void OnOpen()
    {
        _title.Text = Translate(TitleKey);
        if (_claimButton.Label is { } label)
            label.Text = Translate(ClaimKey);
        Disposables.Add(BattlePassRewardViews.Show(ActiveModel!.ImpactId, _rewardViewAnchor));
        Disposables.Add(_claimButton.OnClick.Subscribe(_ => OnClaimButtonClicked()));
    }

    private void OnClaimButtonClicked() => Root.WindowsService.Close();

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>How the battle-pass dialogs show one impact: its reward in a loadable view at an anchor.</summary>
internal static class BattlePassRewardViews
{
    /// <summary>
    /// Returns a handle that is never null: an empty one when nothing could be shown, so callers
    /// can add it to their group unchecked.
    /// </summary>
    public static IDisposable Show(string? impactId, Widget anchor)
    {
        var root = GameRoot.Instance;
        var models = root?.RewardModelFactory;
        var views = root?.RewardViewFactory;
        // The pattern rejects both a missing view factory and one not yet initialised. The dialog
        // then opens without a reward picture, and its button still works.
        if (models == null || views is not { IsInitialized: true })
        {
            Log.Error($"[BattlePassWindow] Unable to show the reward {impactId ?? "null"}: the reward factories are not ready.");
            return Disposable.Empty;
        }
        // One id goes in and the first reward is taken; if the id yields none, the result is null
        // and the anchor stays empty.
        var reward = models.CreateRewardsFromImpacts([impactId], RewardBackplateType.None, 1).FirstOrDefault();
        return reward == null ? Disposable.Empty : views.CreateAndAnchorLoadableView(reward, anchor, out _, RewardPlaceType.Common);
    }
}
