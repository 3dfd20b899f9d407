/*
 * Shows a solo battle's result as three tabs and hands the chosen lobby target back through the
 * model. OnOpen resets the widgets, binds the buttons and requests the board; a frame later
 * InitAnimations starts ShowTab1 and the count-up. SkipButtonClicked then leads from tab 1 to tab
 * 2 and from there to tab 3 or straight out, with CurrentTab deciding what a press does. Tweens
 * live in _animations and row bindings in _rowsGroup, both emptied through the opening's
 * Disposables. The exit buttons go through Leave, which writes the target before it closes the
 * windows.
 */
using Controllers.Graphics;
using Platform.Tween;
using Core.StateManagement;
using System.Globalization;
using System.Numerics;
using Battle;
using Core;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using UserContent;

namespace UI.Windows;

/// <summary>
/// The end of a won or lost solo battle: the numbers count up in tab 1, the money in tab 2, the board in tab 3; a button
/// records where the lobby opens and closes every window.
/// </summary>
public sealed partial class GameVictoryWindow : AnimatedWindow<GameVictoryWindow.Model>
{
    public const int RowCount = 5;
    public const string WinTitleKey = "UI_victory_title";
    public const string NotFinishedTitleKey = "UI_not_finished_title";
    public const string TutorSkipKey = "UI_tutor_skip";
    public const string SkipKey = "UI_tap_to_continue";
    public const string FinishedSound = "GS_LevelFinished";

    /// <summary>What the window shows and, once a button is pressed, where the lobby opens.</summary>
    public sealed class Model(BattleWindowsResolver.Services services, string levelId, BattleResult result, int score, int money, int maxMoves, bool isTutor)
    {
        public BattleWindowsResolver.Services Services { get; } = services;

        public string LevelContentId { get; } = levelId;

        /// <summary>Battle points, bonus points and the difficulty bonus.</summary>
        public int ScoreAmount { get; } = score;

        public int MovesAmount { get; } = result.MovesAmount;

        public int PerfectMovesAmount { get; } = result.PerfectMovesAmount;

        public int ComboAmount { get; } = result.ComboAmount;

        public int StyleAmount { get; } = result.StyleAmount;

        public int MaxMovesOnLevel { get; } = maxMoves;

        public int Income { get; } = money;

        public bool IsTutor { get; } = isTutor;

        public BattleResult.BattleResultType BattleResultType { get; } = result.ResultType;

        /// <summary>
        /// Filled by OnOpen from the tutorial state, so a value set before the opening is
        /// overwritten.
        /// </summary>
        public VictoryWindowStruct WindowStruct { get; set; }

        /// <summary>
        /// Stays RoadMap unless Leave writes another target, so a window closed without a button
        /// press still names the road map.
        /// </summary>
        public LobbyOpenTarget LobbyOpenTarget { get; set; } = LobbyOpenTarget.RoadMap;

        /// <summary>The avatar's picture, drawn by the level scene's avatar camera; no avatar is shown without it.</summary>
        public Texture? RenderTexture { get; init; }
    }

    /// <summary>Which panels the window shows.</summary>
    public readonly record struct VictoryWindowStruct(bool ShowScoreAmount, bool ShowGesturesAmount, bool ShowPerfectMovesAmount,
        bool ShowComboAmount, bool ShowStyleAmount, bool ShowIncome, bool ShowAdditionalScore)
    {
        public static VictoryWindowStruct All(bool value) => new(value, value, value, value, value, value, value);
    }

    /// <summary>The victory location's shader settings, scoped to the window's opening.</summary>
    public LocationShaderData VictoryShaderData { get; set; } = LocationShaderLibrary.For(LocationShaderLibrary.VictoryWindowId);

    /// <summary>
    /// Their count is the size of the sub-board that InitPlaces asks for.
    /// </summary>
    private readonly List<LeaderboardSimplePlaceView> _rows = [];
    /// <summary>
    /// Holds the bindings of the rows now shown. SetRows clears it before binding again, so no row
    /// stays tied to an earlier board; Clear disposes the contents but leaves the group usable,
    /// which Dispose would not.
    /// </summary>
    private readonly CompositeDisposable _rowsGroup = new();
    private UiLabel _titleText = null!;
    private UiLabel _skipText = null!;
    private UiButton _skipButton = null!;
    private UiButton _roadMapButton = null!;
    private UiButton _leaderboardButton = null!;
    private Widget _tab1 = null!;
    private Widget _tab2 = null!;
    private Widget _tab3 = null!;
    private UiLabel _bigScoreText = null!;
    private UiLabel _tokenIncomeText = null!;
    private UiLabel _earnMultiplierText = null!;
    private UiLabel _smallEarnMultiplierText = null!;
    private UiLabel _gesturesText = null!;
    private UiLabel _perfectText = null!;
    private UiLabel _comboText = null!;
    private UiLabel _styleText = null!;
    private UiLabel _incomeText = null!;
    private UiLabel _additionalScoreText = null!;
    private Widget _scorePanel = null!;
    private Widget _comboPanel = null!;
    private Widget _stylePanel = null!;
    private Widget _incomePanel = null!;
    private Widget _additionalScorePanel = null!;
    private UITweenAnimCanvasGroup _initAnimation = null!;
    private UITweenAnimCanvasGroup _tab1Animation = null!;
    private UITweenAnimCanvasGroup _tab2Animation = null!;
    private UITweenAnimCanvasGroup _tab3Animation = null!;
    private UITweenAnimCanvasGroup _skipHintAnimation = null!;
    private UITweenAnimCanvasGroup _rewardAnimation = null!;
    /// <summary>
    /// Holds the animation bindings and the running tweens and sequences. It is emptied at the
    /// start and at the end of an opening, so a tween does not go on writing to a closed window;
    /// new animations belong in here too.
    /// </summary>
    private readonly CompositeDisposable _animations = new();
    private Widget _avatarImageAnchor = null!;
    private UiRawImage _avatarImage = null!;

    /// <summary>The avatar anchor's place on each tab, from its resting place; its resting scale.</summary>
    public static readonly Vector2 AvatarTab1Position = new(150, 0);
    /// <summary>
    /// Tab 2 uses both coordinates, while the moves for tabs 1 and 3 take only an X and keep the
    /// anchor's current Y.
    /// </summary>
    public static readonly Vector2 AvatarTab2Position = new(250, -30);
    public const float AvatarTab2Scale = 2.2f;
    /// <summary>
    /// Reached from tab 2 with the Y unchanged, so the anchor ends at (-1400, -30) once tab 2's own
    /// move has finished.
    /// </summary>
    public const float AvatarTab3X = -1400;
    public const float AvatarRestScale = 1.5f;

    /// <summary>
    /// 0 until ShowTab1 runs, then 1 to 3. SkipButtonClicked has no case for 0 or 3, so a press
    /// there changes no tab.
    /// </summary>
    public int CurrentTab { get; private set; }

    /// <summary>
    /// The level's multiplier times the skill's. InitResultValues sets it and AnimateResultValues
    /// counts the small label up to it, so the first must run before the second.
    /// </summary>
    public float CommonEarnMultiplier { get; private set; }

    public UiLabel TitleText => _titleText;

    public UiLabel SkipText => _skipText;

    public UiButton SkipButton => _skipButton;

    public UiButton RoadMapButton => _roadMapButton;

    public UiButton LeaderboardButton => _leaderboardButton;

    public UiLabel BigScoreText => _bigScoreText;

    public UiLabel TokenIncomeText => _tokenIncomeText;

    public UiLabel EarnMultiplierText => _earnMultiplierText;

    public UiLabel SmallEarnMultiplierText => _smallEarnMultiplierText;

    public UiLabel GesturesText => _gesturesText;

    public UiLabel PerfectText => _perfectText;

    public UiLabel ComboText => _comboText;

    public UiLabel StyleText => _styleText;

    public UiLabel IncomeText => _incomeText;

    public UiLabel AdditionalScoreText => _additionalScoreText;

    public Widget ScorePanel => _scorePanel;

    public Widget ComboPanel => _comboPanel;

    public Widget StylePanel => _stylePanel;

    public Widget IncomePanel => _incomePanel;

    public Widget AdditionalScorePanel => _additionalScorePanel;

    public Widget Tab1 => _tab1;

    public Widget Tab2 => _tab2;

    public Widget Tab3 => _tab3;

    public IReadOnlyList<LeaderboardSimplePlaceView> Rows => _rows;

    public Widget AvatarImageAnchor => _avatarImageAnchor;

    public UiRawImage AvatarImage => _avatarImage;

    /// <summary>
    /// Resets what an earlier opening left behind (tab number, animations, rows, buttons, labels)
    /// before anything is shown. Whatever goes into Disposables here lasts for this opening only.
    /// </summary>
    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        var user = services.User;
        var tutorialCompleted = user.Tutorial.IsTutorialCompleted.CurrentValue;
        _avatarImage.Texture = model.RenderTexture;
        _avatarImage.Active = model.RenderTexture != null;
        // One condition drives all the flags: until the rail tutorial is completed or the newbie
        // event has started, the score, combo, income and bonus panels stay hidden.
        model.WindowStruct = VictoryWindowStruct.All(tutorialCompleted || user.Tutorial.IsNewbieEventStarted.CurrentValue);
        Disposables.Add(new CurrentShaderData(VictoryShaderData).Init());
        CurrentTab = 0;
        _animations.Clear();
        Disposables.Add(Disposable.Create(_animations.Clear));
        // The rows belong to tab 3, but the request goes out now, so the board can load while the
        // first two tabs are on screen.
        GetEventBoard();
        services.GameEvents?.Invoke(FinishedSound);
        _skipButton.Active = false;
        SetLeaderboardButton(false);
        Disposables.Add(_skipButton.OnClick.Subscribe(_ => SkipButtonClicked()));
        // Uses the tutorial state read at opening. A player who reaches tab 3 because the newbie
        // event has started, with the tutorial still unfinished, is led to the tutorial road map
        // by this same button.
        Disposables.Add(_roadMapButton.OnClick.Subscribe(_ =>
        {
            if (tutorialCompleted)
                OnRoadMapButtonClick();
            else
                MoveToTutorialRoadmap();
        }));
        Disposables.Add(_leaderboardButton.OnClick.Subscribe(_ => OnLeaderboardButtonClick()));
        InitResultValues();
        var flags = model.WindowStruct;
        _scorePanel.Active = flags.ShowScoreAmount;
        _comboPanel.Active = flags.ShowComboAmount;
        _stylePanel.Active = false;
        _incomePanel.Active = flags.ShowIncome;
        _additionalScorePanel.Active = flags.ShowAdditionalScore;
        CentreStats();
        // The tabs start hidden; each ShowTab method switches its own on.
        _tab1.Active = _tab2.Active = _tab3.Active = false;
        // The subscription sits in Disposables, so closing the window within that frame cancels
        // the start of the animations.
        Disposables.Add(Root.Time.NextFrame().Subscribe(_ => InitAnimations()));
        OnOpenTutorEnding();
        Disposables.Add(Disposable.Create(ResetAvatarImageTransform));
        if (tutorialCompleted && services.Review is { } review)
            Disposables.Add(review.ExecuteReview().EmptySubscribe());
    }

    /// <summary>The avatar anchor back at its resting place and scale; the picture is let go.</summary>
    public void ResetAvatarImageTransform()
    {
        // Runs when the opening's Disposables are released, so the next ShowTab1 moves from the
        // resting place and not from tab 3's X of -1400.
        _avatarImageAnchor.Position = Vector2.Zero;
        _avatarImageAnchor.Scale = new Vector2(AvatarRestScale);
        _avatarImage.Texture = null;
    }

    // Moves (and scales) the avatar anchor from where it is; the window's animation group stops it.
    private void MoveAvatar(Vector2 to, float scale, double duration, Ease ease)
    {
        // The start values are captured once so that the blend runs between fixed ends: from X 150
        // to 250, k = 0.5 gives 200. Reading the anchor inside the callback would add each step to
        // the one before.
        var fromPosition = _avatarImageAnchor.Position;
        var fromScale = _avatarImageAnchor.Scale;
        var toScale = new Vector2(scale);
        _animations.Add(Root.Time.Tween(duration, 0, ease, k =>
        {
            _avatarImageAnchor.Position = Vector2.Lerp(fromPosition, to, k);
            _avatarImageAnchor.Scale = Vector2.Lerp(fromScale, toScale, k);
        }).Subscribe());
    }

    /// <summary>
    /// Writes the starting text of the labels that count up later. A level that is not found gives
    /// a multiplier of 0, and a missing skill id leaves the level's value as it is: 1.5 with a
    /// skill factor of 1.2 gives 1.8, shown as "X1.80".
    /// </summary>
    public void InitResultValues()
    {
        var model = ActiveModel!;
        var content = model.Services.Content;
        var level = content.GetLevelContentById(model.LevelContentId);
        var earnId = content.Settings?.skillEarnId;
        CommonEarnMultiplier = (level?.earnMultiplier ?? 0) * (earnId == null ? 1 : model.Services.Skills.GetSkillModificator(earnId));
        _earnMultiplierText.Text = FormatMultiplier(CommonEarnMultiplier);
        _smallEarnMultiplierText.Text = FormatMultiplier(0);
        // The big score is written in full at once; it takes no part in the count-up.
        _bigScoreText.Text = Number(model.ScoreAmount);
        _gesturesText.Text = "0/" + Number(model.MaxMovesOnLevel);
        _perfectText.Text = _comboText.Text = _styleText.Text = _incomeText.Text = _tokenIncomeText.Text = _additionalScoreText.Text = "0";
    }

    /// <summary>The difficulty bonus shown on tab 1: the level's difficulty score for a victory, 0 otherwise.</summary>
    public int DifficultyBonus()
    {
        var model = ActiveModel!;
        if (model.BattleResultType != BattleResult.BattleResultType.Victory)
            return 0;
        var content = model.Services.Content;
        // Goes from the level to its difficulty id and on to that difficulty's score, falling back
        // to 0 when no difficulty content is found.
        return content.GetDifficultyContentById(content.GetLevelContentById(model.LevelContentId)?.difficultyId)?.additionalScore ?? 0;
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator whatever the device's language:
    /// 1.5 becomes "X1.50".
    /// </summary>
    public static string FormatMultiplier(float value) => "X" + value.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Binds the animations before the first one plays and keeps each binding in _animations. The
    /// skip button, hidden since OnOpen, is switched on only when the sequence reports a value.
    /// </summary>
    private void InitAnimations()
    {
        _animations.Add(_initAnimation.Init(new UITweenAnimation.Model(1, 0.5f, 0)));
        _animations.Add(_tab1Animation.Init(new UITweenAnimation.Model(0.5f, 0.3f, 0.1f)));
        foreach (var animation in new[] { _tab2Animation, _tab3Animation, _skipHintAnimation, _rewardAnimation })
            _animations.Add(animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        _initAnimation.Play();
        // Steps chained through the UI clock's sequence: a tween followed by SelectMany never reached its inner steps.
        _animations.Add(UiTime.Sequence([ShowTab1, AnimateResultValues]).Subscribe(
            _ => _skipButton.Active = true,
            OnAnimationFailed,
            completion =>
            {
                // R3 reports trouble in two ways, as an error that leaves the subscription alive
                // and as a failed completion that ends it, so both handlers log.
                if (completion.IsFailure)
                    OnAnimationFailed(completion.Exception);
            }));
    }

    private static void OnAnimationFailed(Exception error) => Log.Error($"[GameVictoryWindow] Unable to animate the results: {error.Message}");

    /// <summary>
    /// Moves only the anchor's X and keeps its Y and scale. The tab's animation is returned so that
    /// the sequence can wait for it before the numbers start.
    /// </summary>
    private Observable<Unit> ShowTab1()
    {
        CurrentTab = 1;
        MoveAvatar(_avatarImageAnchor.Position with { X = AvatarTab1Position.X }, _avatarImageAnchor.Scale.X, 0.5, Ease.InOutSine);
        _tab1.Active = true;
        _skipHintAnimation.Play();
        return _tab1Animation.PlayObservable();
    }

    /// <summary>The tab-1 numbers count up one after another, each over half a second.</summary>
    public Observable<Unit> AnimateResultValues()
    {
        var model = ActiveModel!;
        var time = Root.Time;
        var bonus = DifficultyBonus();
        // Fixed suffix of the gesture label: halfway through a count to 12 on a level of 40 moves
        // it reads "6/40".
        var max = "/" + Number(model.MaxMovesOnLevel);
        // Each step is a function, so its delay or tween is created when its turn comes. The
        // delays (0.5 and four times 0.1) and five counts of 0.5 add up to about 3.4 seconds.
        return UiTime.Sequence(
        [
            () => time.Delay(0.5),
            () => Count(0, model.MovesAmount, v => _gesturesText.Text = Number(v) + max),
            () => time.Delay(0.1),
            () => Count(0, model.PerfectMovesAmount, v => _perfectText.Text = Number(v)),
            () => time.Delay(0.1),
            () => Count(0, model.ComboAmount, v => _comboText.Text = Number(v)),
            () => time.Delay(0.1),
            () => Count(0, bonus, v => _additionalScoreText.Text = Number(v)),
            () => time.Delay(0.1),
            () => time.Tween(0.5, 0, Ease.Linear, t => _smallEarnMultiplierText.Text = FormatMultiplier(CommonEarnMultiplier * t)),
        ]);
    }

    /// <summary>
    /// Blends linearly and rounds to a whole number, halves going to the even neighbour: a count to
    /// 5 shows 2 at t = 0.5 (2.5) and 5 at t = 1. A count from 0 to 0 still takes its full
    /// duration, so the rhythm of the sequence does not depend on the result.
    /// </summary>
    private Observable<Unit> Count(int from, int to, Action<int> apply, double duration = 0.5) =>
        Root.Time.Tween(duration, 0, Ease.Linear, t => apply((int)Math.Round(from + (to - from) * t, MidpointRounding.ToEven)));

    public void SkipButtonClicked()
    {
        var model = ActiveModel;
        if (model == null)
            return;
        // Evaluated at each press and therefore settled before tab 3 appears. Unless the tutorial
        // and the newbie levels are both finished, the road-map button stands alone there.
        SetLeaderboardButton(IsRailTutorialFinished() && IsNewbieEventFinished());
        switch (CurrentTab)
        {
            case 1:
                // CurrentTab stays 1 until ShowTab2 runs inside the sequence, so a second press in
                // between would start the change again; hiding the button prevents that.
                _skipButton.Active = false;
                _animations.Add(UiTime.Sequence(
                [
                    () => _tab1Animation.PlayReversedObservable(false),
                    () =>
                    {
                        // Switched off only after its reversed animation and before tab 2 comes
                        // in, so the two tabs do not overlap.
                        _tab1.Active = false;
                        return ShowTab2();
                    },
                ]).Subscribe(_ => _skipButton.Active = true));
                break;
            case 2:
                // Not switched on again: from here the way out is the road-map or leaderboard
                // button, or the direct exit below.
                _skipButton.Active = false;
                HideTab2();
                var user = model.Services.User;
                // The opposite of the condition behind the panel flags in OnOpen, read afresh
                // here. A player still in the rail tutorial, with no newbie event started, skips
                // the board and leaves at once.
                if (!user.Tutorial.IsTutorialCompleted.CurrentValue && !user.Tutorial.IsNewbieEventStarted.CurrentValue)
                    MoveToTutorialRoadmap();
                else
                    ShowTab3();
                break;
        }
    }

    /// <summary>
    /// Returns only the tab's own animation. The reward and the two-second money count run in a
    /// separate subscription, so the skip button's return does not wait for the money to finish
    /// counting.
    /// </summary>
    private Observable<Unit> ShowTab2()
    {
        var model = ActiveModel!;
        CurrentTab = 2;
        MoveAvatar(AvatarTab2Position, AvatarTab2Scale, 0.5, Ease.InOutSine);
        _tab2.Active = true;
        _animations.Add(UiTime.Sequence(
        [
            _rewardAnimation.PlayObservable,
            () => Count(0, model.Income, v => _tokenIncomeText.Text = Number(v), 2),
        ]).Subscribe());
        return _tab2Animation.PlayObservable();
    }

    /// <summary>
    /// Does not wait for the animation: ShowTab3 follows right after the call, so tab 2 goes out
    /// while tab 3 comes in. Tab 2 is deactivated once its reversed animation reports a value.
    /// </summary>
    private void HideTab2()
    {
        _skipHintAnimation.PlayReversed();
        _animations.Add(_tab2Animation.PlayReversedObservable(false).Subscribe(_ => _tab2.Active = false));
    }

    private void ShowTab3()
    {
        CurrentTab = 3;
        // InBack first draws the anchor a little the opposite way and then sweeps it off to the
        // left; Y and scale stay as tab 2 left them.
        MoveAvatar(_avatarImageAnchor.Position with { X = AvatarTab3X }, _avatarImageAnchor.Scale.X, 0.75, Ease.InBack);
        _tab3.Active = true;
        _tab3Animation.Play();
    }

    // The road-map button stands alone in the middle until the leaderboard button joins it.
    private void SetLeaderboardButton(bool active)
    {
        _leaderboardButton.Active = active;
        _roadMapButton.Position = new System.Numerics.Vector2(active ? -240 : 0, _roadMapButton.Position.Y);
    }

    public bool IsRailTutorialFinished() => ActiveModel!.Services.User.Tutorial.IsTutorialCompleted.CurrentValue;

    /// <summary>Every level of the newbie event is finished in the profile; a level the profile lacks is not.</summary>
    public bool IsNewbieEventFinished()
    {
        var services = ActiveModel!.Services;
        var levels = services.User.Levels.Levels;
        // Without tutorial settings, or with an empty list, All is true and the event counts as
        // finished. Ids are compared ordinally, so case matters.
        return (services.Content.TutorialSettings?.levelsForNewbieEvent ?? []).All(link =>
            levels.Any(l => string.Equals(l.Id, link?.levelId, StringComparison.Ordinal) && l.IsFinished));
    }

    public void OnRoadMapButtonClick() => Leave(LobbyOpenTarget.RoadMap);

    public void OnLeaderboardButtonClick() => Leave(LobbyOpenTarget.Leaderboard);

    public void MoveToTutorialRoadmap() => Leave(LobbyOpenTarget.TutorialRoadmap);

    /// <summary>
    /// The common way out. The target is written before the windows close, so whatever reacts to
    /// the closing already finds it; with no active model a press does nothing.
    /// </summary>
    private void Leave(LobbyOpenTarget target)
    {
        var model = ActiveModel;
        if (model == null)
            return;
        model.LobbyOpenTarget = target;
        Root.WindowsService.CloseAllWindows();
    }

    private void OnOpenTutorEnding()
    {
        var model = ActiveModel!;
        // Any result type other than Victory gets the "not finished" title.
        _titleText.Text = model.BattleResultType == BattleResult.BattleResultType.Victory
            ? BattleWindowTexts.Translate(Root, WinTitleKey, "VICTORY!")
            : BattleWindowTexts.Translate(Root, NotFinishedTitleKey, "LEVEL NOT FINISHED");
        _skipText.Text = model.IsTutor
            ? BattleWindowTexts.Translate(Root, TutorSkipKey, "Tap to continue")
            : BattleWindowTexts.Translate(Root, SkipKey, "Tap to continue");
    }

    private void GetEventBoard()
    {
        var model = ActiveModel!;
        // Binds the rows to nothing first, so an earlier board is not on show while the new one
        // loads or if the request fails.
        SetRows([]);
        Disposables.Add(Disposable.Create(_rowsGroup.Clear));
        // Defer calls the resolver on subscription, so an exception thrown there reaches the
        // logging handlers instead of breaking off OnOpen. Take(1) uses the first board only;
        // later updates do not change the rows.
        Disposables.Add(Observable.Defer(() => model.Services.LeaderboardSourceResolver().GetBoard()).Take(1).Subscribe(
            board => InitPlaces(board),
            error => Log.Error($"[GameVictoryWindow] Unable to get the board: {error.Message}"),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[GameVictoryWindow] Unable to get the board: {completion.Exception.Message}");
            }));
    }

    private void InitPlaces(IReadOnlyList<UserServices.Network.NetworkProtocol.EventUser> board)
    {
        SetRows(CompactLeaderboard.CreateSubBoard(CompactLeaderboard.Order(board), _rows.Count));
    }

    private void SetRows(IReadOnlyList<CompactLeaderboard.Row> rows)
    {
        _rowsGroup.Clear();
        // Goes by the views, not by the data: with 5 views and 3 rows, views 3 and 4 are bound to
        // null, and rows beyond the last view are ignored.
        for (var k = 0; k < _rows.Count; k++)
        {
            var row = k < rows.Count ? rows[k] : null;
            _rowsGroup.Add(_rows[k].Init(row == null ? null : new LeaderboardSimplePlaceView.Model(row.Place, row.Name, row.Score, row.Self)));
        }
    }
}
