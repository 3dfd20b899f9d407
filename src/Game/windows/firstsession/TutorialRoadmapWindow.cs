/*
 * Shows the next newbie level, the event's progress, its reward and a play button. Each opening
 * rebuilds the level elements, reward and bar from the profile and content in the model, and its
 * Disposables remove them again. After a battle two elements stand side by side and the strip
 * slides from the finished one to the next; otherwise one element stands still. The play button
 * hands the first unfinished level to the model's callback.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using R3;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;

namespace UI.Windows.FirstSession.TutorialRoadmapWindow;

/// <summary>
/// The newbie event's road: the next level to play (right after a battle, the finished one sliding away to it), a bar
/// with one segment per newbie level, the tutorial's finishing reward and a play button for the first level not
/// yet finished.
/// </summary>
/// <remarks>What is passed comes from the profile's level list on each opening; the window holds no progress.</remarks>
public sealed class TutorialRoadmapWindow : AnimatedWindow<TutorialRoadmapWindow.Model>
{
    public const string TitleKey = "UI_roadmap_title";
    public const string PlayKey = "UI_roadmap_play";
    public const string HintKey = "UI_roadmap_hint";

    /// <summary>The road map's context-hint key, shared with the event window's road map tab.</summary>
    public const string RoadmapHintKey = nameof(EventTabType.RoadmapTab);
    public const string RewardKey = "UI_roadmap_reward";
    /// <summary>
    /// Duration of the slide from the finished level to the next.
    /// </summary>
    public const float SlideSeconds = 2;

    /// <param name="OnStartLevelRequested">The lobby's start-level request.</param>
    /// <param name="IsBattleResultDefined">The lobby was entered back from a battle.</param>
    public sealed record Model(Action<string, UserModel> OnStartLevelRequested, bool IsBattleResultDefined, UserModel User, ContentStorage Content,
        RewardModelFactory? RewardModels = null, RewardViewFactory? RewardViews = null);

    /// <summary>
    /// Elements of the current opening: two when the strip slides, otherwise one, or none when all
    /// newbie levels are finished.
    /// </summary>
    private readonly List<TutorialRoadmapElement> _tutorialRoadmapElements = [];
    private UiLabel _titleText = null!;
    /// <summary>
    /// A fixed viewport that clips its content; _parent is the part that moves inside it.
    /// </summary>
    private Widget _strip = null!;
    private Widget _parent = null!;
    private Widget _rewardParent = null!;
    private ProgressBar _progress = null!;
    private UiButton _playButton = null!;
    private UiButton _infoButton = null!;
    private UiLabel _rewardText = null!;

    public IReadOnlyList<TutorialRoadmapElement> Elements => _tutorialRoadmapElements;

    /// <summary>The strip holding the level elements; it slides sideways.</summary>
    public Widget Parent => _parent;

    public ProgressBar Progress => _progress;

    public UiButton PlayButton => _playButton;

    public UiButton InfoButton => _infoButton;

    public Widget RewardParent => _rewardParent;

    public Observable<Unit> PlayButtonClicked => _playButton.OnClick;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1500, 860), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1200, 90));
        _infoButton = UiStyle.SecondaryButton(card, "i", new Vector2(90, 90), "InfoButton");
        _infoButton.Place(UiAnchor.TopLeft, new Vector2(60, 50), new Vector2(90, 90));
        _strip = card.Add(new Widget("Strip") { ClipsChildren = true });
        // Exactly one element wide, so the element in slot 1 stays hidden until the slide brings
        // it in.
        _strip.Place(UiAnchor.Top, new Vector2(-200, 180), new Vector2(TutorialRoadmapElement.Width, TutorialRoadmapElement.Height));
        _parent = _strip.Add(new Widget("Parent"));
        _parent.Fill();
        _rewardParent = card.Add(new UiPanel("RewardParent", new Rgba(0.05f, 0.04f, 0.14f, 0.7f)) { CornerRadius = 30 });
        _rewardParent.Place(UiAnchor.Top, new Vector2(480, 180), new Vector2(360, 420));
        _rewardText = UiStyle.Body(_rewardParent, string.Empty, "RewardText", 32);
        _rewardText.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(330, 60));
        _progress = new ProgressBar(card);
        _progress.Root.Place(UiAnchor.Bottom, new Vector2(0, -200), new Vector2(1100, 50));
        _playButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(460, 120), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(460, 120));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _titleText.Text = Translate(TitleKey);
        _playButton.Label!.Text = Translate(PlayKey);
        _rewardText.Text = Translate(RewardKey);
        Disposables.Add(HandleContextTutorial());
        CreateLevelsView(model);
        Disposables.Add(DrawReward(model));
        var newbie = NewbieLevelIds(model.Content);
        // Has to precede SetBars below, which only switches segments that Init has already
        // created.
        Disposables.Add(_progress.Init(new ProgressBar.Model(newbie.Count)));
        // The level is looked up on each click, so it follows the profile as it is then and not as
        // it was at opening.
        Disposables.Add(_playButton.OnClick.Subscribe(_ =>
        {
            if (GetFirstNotPassedLevel() is { } level)
                model.OnStartLevelRequested(level, model.User);
            else
                Log.Warning("[TutorialRoadmapWindow] Every newbie level is finished: there is nothing to play.");
        }));
        // SetBars caps the count: 3 finished levels light 3 of 5 segments, and 7 light all 5.
        _progress.SetBars(model.User.Levels.Levels.Count(l => l.IsFinished));
        // AddElement registers only the elements' Init handles, so their widgets are destroyed
        // here. Without this, the next opening would put new elements on top of the old ones.
        Disposables.Add(Disposable.Create(() =>
        {
            foreach (var element in _tutorialRoadmapElements)
                element.Root.Destroy();
            _tutorialRoadmapElements.Clear();
        }));
    }

    /// <summary>The first newbie level, in list order, that the profile has not finished; null when all are.</summary>
    public string? GetFirstNotPassedLevel()
    {
        // Reads ActiveModel, so it may be called only while the window has a model.
        var model = ActiveModel!;
        // Ids are compared exactly, including case. With newbie levels a, b, c and a and c
        // finished, the result is b: a gap is filled before later levels.
        var passed = model.User.Levels.Levels.Where(l => l.IsFinished).Select(l => l.Id).ToHashSet(StringComparer.Ordinal);
        return NewbieLevelIds(model.Content).FirstOrDefault(id => !passed.Contains(id));
    }

    /// <summary>
    /// Null entries and null ids are dropped, so the list may be shorter than the one in the
    /// content. The bar's length and the slide's indices both rest on this filtered list. Missing
    /// settings give an empty list.
    /// </summary>
    private static List<string> NewbieLevelIds(ContentStorage content) =>
        (content.TutorialSettings?.levelsForNewbieEvent ?? []).Select(l => l?.levelId).OfType<string>().ToList();

    private void CreateLevelsView(Model model)
    {
        // An earlier opening may have left the strip moved a full width to the left.
        _parent.Position = Vector2.Zero;
        var newbie = NewbieLevelIds(model.Content);
        var levels = model.User.Levels.Levels.ToList();
        // The index found in the profile's list is used below on the newbie list as well, which
        // relies on both lists having the same order. It is -1 when nothing is finished.
        var k = levels.FindLastIndex(l => l.IsFinished);
        // With 4 newbie levels and k = 1, levels 1 and 2 are placed side by side. With k = 3 there
        // is no level to slide to, so the code falls through to the still view.
        if (k >= 0 && model.IsBattleResultDefined && k + 1 < newbie.Count)
        {
            AddElement(newbie[k], isPassed: true, 0);
            AddElement(newbie[k + 1], isPassed: false, 1);
            // InQuart starts slowly and speeds up: halfway through the time t is about 0.06, so
            // the strip has moved under 40 of its 600 units. It ends at -600, where slot 1 fills
            // the viewport.
            Disposables.Add(Root.Time.Tween(SlideSeconds, 0, Ease.InQuart, t => _parent.Position = new Vector2(-TutorialRoadmapElement.Width * t, 0)).Subscribe());
            return;
        }
        // When all newbie levels are finished nothing is added and the strip stays empty.
        if (GetFirstNotPassedLevel() is { } next)
            AddElement(next, isPassed: false, 0);
    }

    private void AddElement(string levelId, bool isPassed, int slot)
    {
        var element = new TutorialRoadmapElement(_parent, Root);
        // Slot 0 starts at 0 and slot 1 at 600, just outside the viewport.
        element.Root.Place(UiAnchor.Left, new Vector2(slot * TutorialRoadmapElement.Width, 0), new Vector2(TutorialRoadmapElement.Width, TutorialRoadmapElement.Height));
        element.Root.Pivot = new Vector2(0, 0.5f);
        Disposables.Add(element.Init(new TutorialRoadmapElement.Model(levelId, isPassed)));
        _tutorialRoadmapElements.Add(element);
    }

    // The road map's hint: once at opening, again from the info button.
    private IDisposable HandleContextTutorial()
    {
        // Without a GameRoot or its hint controller the info button does nothing.
        var hints = GameRoot.Instance?.ContextTutorialController;
        if (hints == null)
            return Disposable.Empty;
        var group = new CompositeDisposable();
        // Each click adds its running hint to the same group, so closing the window stops hints
        // started by the button too. A click passes true and the opening passes false.
        group.Add(_infoButton.OnClick.Subscribe(_ => group.Add(hints.HandleContextTutorialForKey(RoadmapHintKey, true).Subscribe())));
        group.Add(hints.HandleContextTutorialForKey(RoadmapHintKey, false).Subscribe());
        return group;
    }

    private IDisposable DrawReward(Model model)
    {
        var impactId = model.Content.TutorialSettings?.onFinishImpactId;
        // The reward is optional: without both factories and an impact id the box keeps only its
        // caption.
        if (model.RewardModels == null || model.RewardViews == null || string.IsNullOrEmpty(impactId))
            return Disposable.Empty;
        var anchor = _rewardParent.Add(new Widget("Reward"));
        anchor.Place(UiAnchor.Center, new Vector2(0, 30), new Vector2(260, 260));
        // The anchor joins the group before the reward is built, so it is removed on close even if
        // the building throws.
        var group = new CompositeDisposable { Disposable.Create(anchor.Destroy) };
        // A reward that cannot be built is logged and must not keep the rest of the window from
        // opening.
        try
        {
            group.Add(model.RewardViews.CreateAndAnchorRewardView(model.RewardModels.CreateRewardFromImpact(impactId, RewardBackplateType.None, 1), anchor, out _, RewardPlaceType.Common));
        }
        catch (Exception e)
        {
            Log.Error($"[TutorialRoadmapWindow] Unable to show the reward {impactId}. Reason: {e.Message}");
        }
        return group;
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>One level of the road: its track's title and author, coloured and bordered once passed.</summary>
public sealed class TutorialRoadmapElement : DisposableView<TutorialRoadmapElement.Model>
{
    /// <summary>
    /// Serves as the viewport's width, the distance between slots and the length of the slide.
    /// These must stay equal for the slide to end exactly on the next element.
    /// </summary>
    public const float Width = 600;
    public const float Height = 420;
    public static readonly Rgba PassedColor = UiStyle.Success;

    public sealed record Model(string LevelId, bool IsPassed);

    private readonly IWindowRoot _root;

    public TutorialRoadmapElement(Widget parent, IWindowRoot root)
    {
        _root = root;
        Root = UiStyle.Card(parent, new Vector2(Width - 40, Height), "TutorialRoadmapElement");
        TitleImage = Root.Add(new PresetIconTile("TitleImage"));
        TitleImage.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(180, 180));
        TitleSongText = UiStyle.Body(Root, string.Empty, "TitleSongText", 40);
        TitleSongText.Place(UiAnchor.Top, new Vector2(0, 240), new Vector2(520, 60));
        AuthorText = UiStyle.Body(Root, string.Empty, "AuthorText", 32);
        AuthorText.Place(UiAnchor.Top, new Vector2(0, 310), new Vector2(520, 50));
        // The fill is clear, so only the border shows over the card.
        BorderImage = Root.Add(new UiPanel("BorderImage", Rgba.Clear) { CornerRadius = UiStyle.CardRadius, BorderColor = PassedColor, BorderThickness = 8 });
        BorderImage.Fill();
    }

    public UiPanel Root { get; }

    public PresetIconTile TitleImage { get; }

    public UiLabel TitleSongText { get; }

    public UiLabel AuthorText { get; }

    public UiPanel BorderImage { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // Taken from GameRoot, not from the window's model. Without it the title falls back to the
        // level id and the author stays blank.
        var content = GameRoot.Instance?.Content;
        // An unknown level passes a null track id on to the lookup.
        var track = content?.GetTrackContentById(content.GetLevelContentById(model.LevelId)?.trackId);
        TitleImage.PresetId = track?.preset;
        TitleSongText.Text = Translate(track?.titleCode ?? model.LevelId);
        AuthorText.Text = Translate(content?.GetAuthorContentById(track?.authorId)?.titleCode ?? string.Empty);
        var color = model.IsPassed ? PassedColor : Rgba.White;
        TitleSongText.Color = color;
        AuthorText.Color = color;
        BorderImage.Active = model.IsPassed;
    }

    /// <summary>
    /// An empty key, as for a missing author, is returned as it is without asking the localization
    /// service.
    /// </summary>
    private string Translate(string key) => key.Length == 0 ? key : _root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>One segment per newbie level, lit for each finished one.</summary>
public sealed class ProgressBar : DisposableView<ProgressBar.Model>
{
    public sealed record Model(int Amount);

    private readonly List<ProgressBarElement> _elements = [];

    public ProgressBar(Widget parent) => Root = parent.Add(new Widget("Progress"));

    public Widget Root { get; }

    public IReadOnlyList<ProgressBarElement> Elements => _elements;

    protected override void OnInit()
    {
        // A negative amount counts as zero. With zero the loop does not run, so the divisions by
        // amount are never reached.
        var amount = Math.Max(0, ActiveModel!.Amount);
        for (var i = 0; i < amount; i++)
        {
            var element = new ProgressBarElement(Root);
            // Each segment spans an equal share of the bar's width: with 4 segments, number 1 runs
            // from 0.25 to 0.5. The cast matters, since integer division would give 0 here.
            element.Root.AnchorMin = new Vector2((float)i / amount, 0);
            element.Root.AnchorMax = new Vector2((float)(i + 1) / amount, 1);
            element.Root.Position = Vector2.Zero;
            // Relative to the stretched anchors, a negative width narrows the segment by 16 and
            // leaves a gap between neighbours.
            element.Root.Size = new Vector2(-16, 0);
            element.SetState(false);
            _elements.Add(element);
        }
        Disposables.Add(Disposable.Create(OnDispose));
    }

    /// <summary>Lights the first <paramref name="amount"/> segments; more than there are lights them all.</summary>
    public void SetBars(int amount)
    {
        // Sets all segments, so a smaller amount also switches off those lit before, and zero or
        // less switches off the whole bar.
        for (var i = 0; i < _elements.Count; i++)
            _elements[i].SetState(i < amount);
    }

    private void OnDispose()
    {
        // The segments belong to one Init. They are removed here so that the next Init does not
        // add its own to them.
        foreach (var element in _elements)
            element.Root.Destroy();
        _elements.Clear();
    }
}

/// <summary>One segment of the bar: its lit or unlit look.</summary>
public sealed class ProgressBarElement
{
    /// <summary>
    /// Both panels fill the same area, and the look is settled only by SetState, which ProgressBar
    /// calls right after creating the element.
    /// </summary>
    public ProgressBarElement(Widget parent)
    {
        Root = parent.Add(new Widget("ProgressBarElement"));
        Inactive = Root.Add(new UiPanel("Inactive", new Rgba(0.2f, 0.18f, 0.35f)) { CornerRadius = 20 });
        Inactive.Fill();
        Active = Root.Add(new UiPanel("Active", UiStyle.Accent) { CornerRadius = 20 });
        Active.Fill();
    }

    public Widget Root { get; }

    public UiPanel Active { get; }

    public UiPanel Inactive { get; }

    /// <summary>
    /// Read from the lit panel itself, so there is no separate flag to keep in step.
    /// </summary>
    public bool IsActive => Active.Active;

    public void SetState(bool state)
    {
        Active.Active = state;
        Inactive.Active = !state;
    }
}
