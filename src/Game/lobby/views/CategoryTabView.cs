using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using UI.Rewards;

namespace UI;

/// <summary>A category tab of a strip: a button with a selected and a not-selected look over the category's icons, which load behind a spinner.</summary>
public abstract class CategoryTabView<TModel> : DisposableWidget<TModel>
{
    private readonly UiButton _button;
    private readonly List<RewardIcon> _icons;
    private readonly Widget _selected;
    private readonly Widget _notSelected;

    /// <param name="addIcons">Adds the icon images to the button, above both looks.</param>
    protected CategoryTabView(string name, IRewardViewDependencies dependencies, Vector2 size, Rgba selectedTop, Rgba selectedBottom, Func<UiButton, List<RewardIcon>> addIcons)
        : base(name)
    {
        Dependencies = dependencies;
        Size = size;
        // The tab's body moves in its animation; the tab itself keeps the place the strip gives it.
        Body = Add(new Widget("Body"));
        Body.Fill();
        _button = Body.Add(new UiButton("Button", Rgba.Clear));
        _button.Fill(6, 6, 6, 6);
        _notSelected = _button.Add(new UiPanel("NotSelected", UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        _notSelected.Fill();
        _selected = _button.Add(new UiPanel("Selected", selectedTop) { GradientBottom = selectedBottom, CornerRadius = 24 });
        _selected.Fill();
        _selected.Active = false;
        _icons = addIcons(_button);
        Loading = new LoadingSwitch(_button, _icons);
    }

    public UiButton Button => _button;

    public IReadOnlyList<RewardIcon> Icons => _icons;

    public bool IsSelected => _selected.Active;

    public bool IsNotSelectedShown => _notSelected.Active;

    public LoadingSwitch Loading { get; }

    protected IRewardViewDependencies Dependencies { get; }

    protected Widget Body { get; }

    public Observable<Unit> OnClickAsObservable() => _button.OnClick;

    public void SetSelected(bool state)
    {
        _selected.Active = state;
        _notSelected.Active = !state;
    }

    /// <summary>Loads the preset's icon into every icon image, then hides the spinner.</summary>
    protected void ShowPresetIcon(string? presetId) =>
        Disposables.Add(Dependencies.LoadPresetIcon(presetId).SafeSubscribe(sprite =>
        {
            foreach (var image in _icons)
                image.Show(presetId, sprite);
            Loading.LoadingOff.Switch();
        }));
}
