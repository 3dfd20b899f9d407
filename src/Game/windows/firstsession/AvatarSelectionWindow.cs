using System.Numerics;
using Core;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Windows;

namespace UI.Windows.FirstSession.AvatarSelectionWindow;

/// <summary>
/// A new player picks one of the tutorial avatars, each paired with a hair item; the window saves nothing and does
/// not close itself: the tutorial reads the pick from the model on the confirm click.
/// </summary>
/// <remarks>While open, the background draws a private copy of its material; closing puts the previous one back.</remarks>
public sealed class AvatarSelectionWindow : AnimatedWindow<AvatarSelectionWindow.Model>
{
    public const string TitleKey = "UI_avatar_choose_title";
    public const string OptionKey = "UI_avatar_choose_option";
    public const string ConfirmKey = "UI_avatar_choose_confirm";
    public const int MaxSelections = 3;

    /// <summary>Entry i of the avatars, entry i of the hairs and view i belong together.</summary>
    public sealed class Model(IReadOnlyList<string> selections, IReadOnlyList<string> hairs)
    {
        public string? AvatarId { get; set; }

        public string? HairCustomizationId { get; set; }

        public IReadOnlyList<string> Selections { get; } = selections;

        public IReadOnlyList<string> Hairs { get; } = hairs;
    }

    private readonly List<AvatarSelection> _avatarSelections = [];
    private UiLabel _titleText = null!;
    private UiButton _selectionButton = null!;
    private UiImage _background = null!;

    public UiButton SelectionButton => _selectionButton;

    public IReadOnlyList<AvatarSelection> AvatarSelections => _avatarSelections;

    public UiImage Background => _background;

    /// <summary>The confirm clicks made while an avatar is picked.</summary>
    public Observable<Unit> OnButtonClicked => _selectionButton.OnClick.Where(_ => !string.IsNullOrEmpty(ActiveModel?.AvatarId));

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1500, 860), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var material = new Material(UiStyle.CardTop, "AvatarSelectionBackground");
        material.SetColor(UiImage.DownColorId, UiStyle.CardBottom);
        _background = card.Add(new UiImage("Background") { CornerRadius = 30, Material = material });
        _background.Fill(20, 20, 20, 20);
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1300, 90));
        for (var i = 0; i < MaxSelections; i++)
        {
            var view = new AvatarSelection(card, i);
            view.Root.Place(UiAnchor.Center, new Vector2((i - 1) * 440, -10), new Vector2(400, 480));
            _avatarSelections.Add(view);
        }
        _selectionButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(460, 120), "SelectionButton");
        _selectionButton.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(460, 120));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _titleText.Text = Translate(TitleKey);
        _selectionButton.Label!.Text = Translate(ConfirmKey);
        Disposables.Add(OnButtonClicked.Subscribe(_ => { }));
        Disposables.Add(CreateBackgroundMaterialInstance());
        Disposables.Add(InitSelections(model));
        _selectionButton.Active = false;
        foreach (var view in _avatarSelections)
            view.SelectionState(false);
    }

    private IDisposable CreateBackgroundMaterialInstance()
    {
        var previous = _background.Material;
        _background.Material = previous == null ? null : new Material(previous) { Name = previous.Name + " (window)" };
        return Disposable.Create(() => _background.Material = previous);
    }

    // A view without an avatar (or a hair to pair it with) stays hidden.
    private IDisposable InitSelections(Model model)
    {
        var group = new CompositeDisposable();
        for (var i = 0; i < _avatarSelections.Count; i++)
        {
            var view = _avatarSelections[i];
            var offered = i < model.Selections.Count && i < model.Hairs.Count;
            view.Root.Active = offered;
            if (!offered)
                continue;
            var (avatarId, hairId) = (model.Selections[i], model.Hairs[i]);
            view.Label.Text = TextExtensions.Format(Translate(OptionKey), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            view.Picture.ShowAvatar(avatarId, [hairId]);
            group.Add(view.ObserveClick().Subscribe(_ => OnSelectionViewClicked(avatarId, hairId, view)));
            group.Add(view.Init(Unit.Default));
        }
        return group;
    }

    private void OnSelectionViewClicked(string avatarId, string hairId, AvatarSelection clicked)
    {
        var model = ActiveModel!;
        model.AvatarId = avatarId;
        model.HairCustomizationId = hairId;
        foreach (var view in _avatarSelections)
            view.SelectionState(ReferenceEquals(view, clicked));
        _selectionButton.Active = true;
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>One offered avatar: a card whose background material shows the pick by a colour and a glow range.</summary>
public sealed class AvatarSelection : DisposableView<Unit>
{
    public const string GlowRangeProperty = "_GlowRange";
    public static readonly int GlowRangeId = ShaderProperty.ToId(GlowRangeProperty);

    private readonly UiButton _button;
    private readonly UiPanel _selection;
    private readonly UiImage _backgroundImage;
    private readonly UiPanel _glow;
    private Material? _backgroundMaterial;
    private Rgba _initGlowRange;

    public AvatarSelection(Widget parent, int index)
    {
        _button = parent.Add(new UiButton("AvatarSelection" + index, Rgba.Clear) { CornerRadius = 30 });
        Root = _button;
        _glow = _button.Add(new UiPanel("Glow", Rgba.Clear) { CornerRadius = 36, BorderThickness = 10 });
        _glow.Fill(-14, -14, -14, -14);
        var material = new Material(NoSelectionColor, "AvatarSelectionCard");
        material.SetColor(UiImage.DownColorId, UiStyle.CardBottom);
        material.SetColor(GlowRangeId, new Rgba(0, 0, 0, 0));
        _backgroundImage = _button.Add(new UiImage("BackgroundImage") { CornerRadius = 30, Material = material });
        _backgroundImage.Fill();
        // The avatar itself: its doll rendered in the offered hair and a new player's outfit.
        Picture = _button.Add(new ModelPictureView("Doll") { Fallback = GamePictures.Resolve("avatar_preset_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) });
        Picture.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(360, 360));
        Label = UiStyle.Body(_button, string.Empty, "Name", 34);
        Label.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(360, 60));
        _selection = _button.Add(new UiPanel("Selection", UiStyle.Accent) { CornerRadius = 20 });
        _selection.Place(UiAnchor.TopRight, new Vector2(-30, 30), new Vector2(40, 40));
    }

    public static Rgba TargetSelectionColor => new(0.55f, 0.35f, 0.95f);

    public static Rgba NoSelectionColor => new(0.16f, 0.12f, 0.32f);

    /// <summary>The glow range while picked: the strength and width the glow is drawn with.</summary>
    public static Rgba GlowRangeVector => new(1, 0.6f, 0, 1);

    public Widget Root { get; }

    public UiButton Button => _button;

    public UiLabel Label { get; }

    /// <summary>The rendered, dressed doll of the avatar.</summary>
    public ModelPictureView Picture { get; }

    public UiPanel Selection => _selection;

    public Material? BackgroundMaterial => _backgroundMaterial;

    public Observable<Unit> ObserveClick() => _button.OnClick;

    protected override void OnInit()
    {
        _backgroundMaterial = _backgroundImage.Material;
        _initGlowRange = _backgroundMaterial?.GetColor(GlowRangeId) ?? Rgba.Clear;
    }

    /// <summary>Shows or hides the pick mark and sets the material's colour and glow range; nothing before initialisation.</summary>
    public void SelectionState(bool state)
    {
        _selection.Active = state;
        if (_backgroundMaterial == null)
            return;
        _backgroundMaterial.Color = state ? TargetSelectionColor : NoSelectionColor;
        var glow = state ? GlowRangeVector : _initGlowRange;
        _backgroundMaterial.SetColor(GlowRangeId, glow);
        // The glow range drawn as the card's halo: its first value the strength.
        _glow.BorderColor = UiStyle.Accent.WithAlpha(glow.R);
    }
}
