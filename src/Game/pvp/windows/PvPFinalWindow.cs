/*
 * Shows a finished match from its battle model. Awake builds all the widgets once, including five
 * hidden text groups; OnOpen then translates them, fills both player cards and result views, and
 * turns on only the groups that fit the result. The result comes from the battle's
 * CalculateStatus, and together with the user's victory streak it sets both the multiplier for the
 * local player's points and the on-fire text. Avatars arrive later than the rest of a card, so
 * their work is kept in _cards, which is emptied on each opening and when the opening's
 * disposables are released.
 */
using System.Numerics;
using Battle;
using Controllers.Preview;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;
using UserServices.Relay;
using BattleResult = Battle.PvPBattleModel.BattleResult;

namespace UI.Windows;

/// <summary>After a match: victory, defeat or draw, both players' cards and results, and the points the result won.</summary>
public sealed class PvPFinalWindow : AnimatedWindow<PvPFinalWindow.Model>
{
    public const string VictoryKey = "pvp_final_victory";
    public const string DefeatKey = "pvp_final_defeat";
    public const string DrawKey = "pvp_final_draw";
    public const string OnFireKey = "pvp_final_on_fire";
    public const string NotOnFireKey = "pvp_final_not_on_fire";
    public const string OkayKey = "pvp_final_okay";

    public const string VictoryGroup = "VictoryGroup";
    public const string FailureGroup = "FailureGroup";
    public const string DrawGroup = "DrawGroup";
    public const string OnFireGroup = "OnFireGroup";
    public const string NotOnFireGroup = "NotOnFireGroup";

    public sealed class Model(PvPBattleModel battleModel, PreviewAdvancedController previewController, PvpTextureBuffer textureBuffer, int selfPoints,
        WindowsResolver.PvpWindowServices services)
    {
        public PvPBattleModel BattleModel { get; } = battleModel;

        public PreviewAdvancedController PreviewController { get; } = previewController;

        public PvpTextureBuffer TextureBuffer { get; } = textureBuffer;

        /// <summary>What this result is worth before the on-fire multiplier.</summary>
        public int SelfPoints { get; } = selfPoints;

        public WindowsResolver.PvpWindowServices Services { get; } = services;
    }

    /// <summary>The avatar's pose in the final window's studio.</summary>
    public static readonly PreviewAdvancedStudio.SnapshotData FinalSnapshot = PvPSearchWindow.CardSnapshot;

    /// <summary>
    /// Filled by AddGroup in Awake and keyed by group name; OnOpen walks it to set both the texts
    /// and the visibility.
    /// </summary>
    private readonly Dictionary<string, Widget> _groups = new(StringComparer.Ordinal);
    /// <summary>
    /// One inner group per player card. It is emptied with Clear, not Dispose, because a disposed
    /// composite would at once dispose whatever the next opening adds.
    /// </summary>
    private readonly CompositeDisposable _cards = new();
    private UiButton _okayButton = null!;
    private PvPSearchInfoView _selfView = null!;
    private PvPSearchInfoView _enemyView = null!;
    private PVPFinalWindowInfoView _selfInfoView = null!;
    private PVPFinalWindowInfoView _enemyInfoView = null!;
    private UITweenAnimation _animation = null!;

    public UiButton OkayButton => _okayButton;

    public PvPSearchInfoView SelfView => _selfView;

    public PvPSearchInfoView EnemyView => _enemyView;

    public PVPFinalWindowInfoView SelfInfoView => _selfInfoView;

    public PVPFinalWindowInfoView EnemyInfoView => _enemyInfoView;

    /// <summary>The names of the result groups shown now.</summary>
    public IReadOnlyList<string> ShownGroups => _groups.Where(g => g.Value.Active).Select(g => g.Key).ToList();

    /// <summary>
    /// The on-fire multiplier of a result: the streak it leads to (one up on a victory, one down on a defeat) past the
    /// content's threshold picks a multiplier, the last for every longer streak; below the threshold it is 1.
    /// </summary>
    public static float OnFireMultiplier(BattlePassSettingsContent? settings, int streak, BattleResult result, out bool onFire)
    {
        // The streak passed in must not include this match yet, since the result is counted here.
        var expected = result switch
        {
            BattleResult.Victory => streak + 1,
            BattleResult.Defeat => streak - 1,
            BattleResult.Draw => streak,
            _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a match result."),
        };
        // With a threshold of 3 and multipliers 1.5 and 2, a victory on a streak of 2 gives k = 0
        // and 1.5; a victory on a streak of 4 gives k = 2, capped to the last index, and 2; a
        // defeat on a streak of 2 gives k = -2 and 1. Without settings the threshold is 0 and the
        // list is empty.
        var k = expected - (settings?.straightVictoriesOnFireThreshold ?? 0);
        var multipliers = settings?.onFireMultipliers ?? [];
        onFire = k >= 0;
        // The empty list has to be caught here, as the capped index below would become -1. onFire
        // keeps its value in that case, so a streak can be on fire with a multiplier of 1.
        if (!onFire || multipliers.Count == 0)
            return 1f;
        return multipliers[Math.Min(k, multipliers.Count - 1)]?.multiplier ?? 1f;
    }

    /// <summary>The groups a result shows: victory with on fire or not, failure, or draw.</summary>
    public static IReadOnlyList<string> GroupsFor(BattleResult result, bool onFire) => result switch
    {
        BattleResult.Victory => [VictoryGroup, onFire ? OnFireGroup : NotOnFireGroup],
        BattleResult.Defeat => [FailureGroup],
        BattleResult.Draw => [DrawGroup],
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a match result."),
    };

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1600, 1000), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        // Victory, failure and draw share one position, and the two on-fire texts share another
        // below it. This works because GroupsFor never returns two groups of the same position.
        AddGroup(card, VictoryGroup, VictoryKey, UiStyle.Success, 30);
        AddGroup(card, FailureGroup, DefeatKey, UiStyle.Danger, 30);
        AddGroup(card, DrawGroup, DrawKey, UiStyle.Accent, 30);
        AddGroup(card, OnFireGroup, OnFireKey, UiStyle.Pink, 110);
        AddGroup(card, NotOnFireGroup, NotOnFireKey, UiStyle.TextMuted, 110);
        // The delegate looks up the localization service at each call, so the views are not tied
        // to the one present during Awake.
        Func<string, string> translate = Translate;
        _selfView = new PvPSearchInfoView(card, "SelfView", Root.Time, translate, PvPSearchWindow.PointsKey);
        _selfView.View.Place(UiAnchor.Left, new Vector2(60, 0), new Vector2(440, 560));
        _enemyView = new PvPSearchInfoView(card, "EnemyView", Root.Time, translate, PvPSearchWindow.PointsKey);
        _enemyView.View.Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(440, 560));
        _selfInfoView = new PVPFinalWindowInfoView(card, "SelfInfoView", translate);
        _selfInfoView.View.Place(UiAnchor.Center, new Vector2(-160, 60), new Vector2(300, 300));
        _enemyInfoView = new PVPFinalWindowInfoView(card, "EnemyInfoView", translate);
        _enemyInfoView.View.Place(UiAnchor.Center, new Vector2(160, 60), new Vector2(300, 300));
        _okayButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(380, 120), "OkayButton");
        _okayButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(380, 120));
        _animation = new UITweenAnimScale(Root.Time, card, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        var battle = model.BattleModel;
        var self = battle.SelfPlayer;
        var enemy = battle.EnemyPlayer;
        // The label is the first child AddGroup gave the group; its text is set again here so that
        // it follows the current language.
        foreach (var (key, group) in _groups)
        {
            if (group.Children.FirstOrDefault() is UiLabel label)
                label.Text = Translate(KeyOf(key));
        }
        if (_okayButton.Label is { } okay)
            okay.Text = Translate(OkayKey);
        Disposables.Add(_okayButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        // Both appear animations need their Init before the BuildCard calls below, which play
        // them.
        Disposables.Add(_selfView.AppearAnimation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.3f)));
        Disposables.Add(_enemyView.AppearAnimation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.3f)));
        // Drops cards left from an earlier opening before new ones are built; the next line does
        // the same when this opening ends.
        _cards.Clear();
        Disposables.Add(Disposable.Create(_cards.Clear));
        BuildCard(_selfView, self.Name, self.Points, self.AvatarId, self.Items, model.TextureBuffer.SelfPlayerTexture);
        var result = battle.CalculateStatus();
        var multiplier = OnFireMultiplier(services.Content.BattlePassSettings, services.User.BattlePass.StraightVictoriesCount.CurrentValue, result, out var onFire);
        // The cast drops the fraction: 25 points at a multiplier of 1.5 show as 37.
        Disposables.Add(_selfInfoView.Init(new PVPFinalWindowInfoView.Model(self.Score.CurrentValue, (int)(multiplier * model.SelfPoints),
            self.Gestures.CurrentValue, battle.LevelGestures.Count, self.TotalPerfectCount.Value)));
        BuildCard(_enemyView, enemy.Name, enemy.Points, enemy.AvatarId, enemy.Items, model.TextureBuffer.EnemyPlayerTexture);
        Disposables.Add(_enemyInfoView.Init(new PVPFinalWindowInfoView.Model(enemy.Score.CurrentValue, 0, 0, 0, 0)));
        _animation.Play();
        // The on-fire state picks a text only for a victory. A draw or defeat can still have its
        // points multiplied while no on-fire group is shown.
        var shown = GroupsFor(result, onFire);
        foreach (var (key, group) in _groups)
            group.Active = shown.Contains(key);
    }

    /// <summary>
    /// Initialises the card twice: first without an avatar, so that name, points and background
    /// texture show at once, then again with the texture when the avatar is rendered. Both results
    /// and the rendering belong to one group inside _cards, so clearing _cards ends them together.
    /// A texture that came after that would add to a disposed group, which disposes the new result
    /// immediately.
    /// </summary>
    private void BuildCard(PvPSearchInfoView view, string? name, int points, string? avatarId, IEnumerable<UserModels.UserCustomizationModel.Customization> items,
        Platform.Rendering.Texture? hub)
    {
        var model = ActiveModel!;
        var group = new CompositeDisposable();
        _cards.Add(group);
        group.Add(view.Init(new PvPSearchInfoView.Model(name, points, hub, null)));
        PvpCardBuilder.RenderAvatar(group, avatarId, items, FinalSnapshot, model.PreviewController, model.Services.Content, model.Services.DollPresets,
            texture => group.Add(view.Init(new PvPSearchInfoView.Model(name, points, hub, texture))));
        view.AppearAnimation.Play();
    }

    /// <summary>
    /// Creates the group hidden, with the untranslated key as its first text, and records it under
    /// its name. The label has to stay the first child, because OnOpen finds it that way.
    /// </summary>
    private void AddGroup(Widget card, string name, string key, Platform.Rendering.Rgba color, float y)
    {
        var group = card.Add(new Widget(name));
        group.Place(UiAnchor.Top, new Vector2(0, y), new Vector2(900, 80));
        var label = UiStyle.Title(group, key, name + "Text");
        label.Color = color;
        label.Fill();
        group.Active = false;
        _groups[name] = group;
    }

    /// <summary>
    /// The last arm serves NotOnFireGroup but also takes any unknown name, so a group added in
    /// Awake needs its own arm here to get its own text.
    /// </summary>
    private static string KeyOf(string group) => group switch
    {
        VictoryGroup => VictoryKey,
        FailureGroup => DefeatKey,
        DrawGroup => DrawKey,
        OnFireGroup => OnFireKey,
        _ => NotOnFireKey,
    };

    /// <summary>
    /// Shows the key itself when no localization service exists or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
