/*
 * Builds a dialog with a title, a description, a row of reward slots and two buttons, and reports
 * the player's choice through its model. Awake creates the controls with empty texts, and OnOpen
 * fills in texts and rewards and ties the clicks to the opening. The window buys nothing itself:
 * unlocking only sets the model's flag and closes, and the opener acts on that flag afterwards.
 * RefreshRewards depends on the anchors that Awake adds to the list.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Shows what the premium row brings and asks whether to unlock it.</summary>
public sealed class BattlePassUnlockWindow : AnimatedWindow<BattlePassUnlockWindow.Model>
{
    public const string TitleKey = "battle_pass_unlock_title";
    public const string DescriptionKey = "battle_pass_unlock_description";
    public const string UnlockKey = "battle_pass_unlock_button";

    /// <summary>The premium rewards shown: never more than the season's unlock rewards.</summary>
    public const int RewardAnchorCount = 4;

    public sealed class Model
    {
        /// <summary>True once the player chose to unlock; read after the window's full close.</summary>
        public bool IsConfirmed { get; private set; }

        public void Confirm() => IsConfirmed = true;
    }

    private readonly List<Widget> _rewardAnchors = [];
    private readonly CompositeDisposable _rewardsDisposable = new();
    private UiLabel _title = null!;
    private UiLabel _description = null!;
    private UiButton _unlockButton = null!;
    private UiButton _closeButton = null!;

    public IReadOnlyList<Widget> RewardAnchors => _rewardAnchors;

    public UiButton UnlockButton => _unlockButton;

    public UiButton CloseButton => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1300, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1100, 90));
        _description = UiStyle.Body(card, string.Empty, "Description");
        _description.Place(UiAnchor.Top, new Vector2(0, 150), new Vector2(1100, 100));
        for (var i = 0; i < RewardAnchorCount; i++)
        {
            var slot = card.Add(new UiPanel("RewardSlot" + i, UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.Accent, BorderThickness = 3 });
            // Centres the row whatever the count: with four slots the factors are -1.5, -0.5, 0.5
            // and 1.5, giving x of -405, -135, 135 and 405. The step of 270 leaves 30 between
            // slots 240 wide.
            slot.Place(UiAnchor.Center, new Vector2((i - (RewardAnchorCount - 1) / 2f) * 270, 40), new Vector2(240, 240));
            var anchor = slot.Add(new Widget("RewardAnchor" + i));
            anchor.Fill();
            _rewardAnchors.Add(anchor);
        }
        _unlockButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(460, 110), "UnlockButton");
        _unlockButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(460, 110));
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        _title.Text = Translate(TitleKey);
        _description.Text = Translate(DescriptionKey);
        if (_unlockButton.Label is { } label)
            label.Text = Translate(UnlockKey);
        Disposables.Add(RefreshRewards());
        Disposables.Add(_unlockButton.OnClick.Subscribe(_ => OnUnlockButtonClicked()));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => OnCloseButtonClicked()));
    }

    /// <summary>Shows entry i of the season's unlock rewards at anchor i, as far as both go.</summary>
    public IDisposable RefreshRewards()
    {
        // Clear disposes the views of the last call but keeps the composite usable, so a repeated
        // refresh does not stack two views on one anchor.
        _rewardsDisposable.Clear();
        var rewards = GameRoot.Instance?.Content?.BattlePassSettings?.unlockRewards ?? [];
        for (var i = 0; i < _rewardAnchors.Count && i < rewards.Count; i++)
            _rewardsDisposable.Add(BattlePassRewardViews.Show(rewards[i]?.impactId, _rewardAnchors[i]));
        // The handle clears the shared composite and not a copy of it, so disposing an older
        // handle also removes views shown by a later call.
        return Disposable.Create(_rewardsDisposable.Clear);
    }

    private void OnUnlockButtonClicked()
    {
        // Set before closing, because the opener reads the flag once the close has finished.
        ActiveModel!.Confirm();
        Root.WindowsService.Close();
    }

    private void OnCloseButtonClicked() => Root.WindowsService.Close();

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
