/*
 * Shows a difficulty as a row of pips. Init stores the model and runs OnInit, which calls
 * ChangeState to colour the background and build the pips, each a DisposableView with a group of
 * its own. Disposing the group that Init returns removes them. ChangeState reads the stored model,
 * so Init must come first.
 */
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A row of difficulty pips over a coloured background.</summary>
public sealed class DifficultyButton(Widget parent, UiImage bgImage, UiButton button, Func<DifficultyButtonElement> difficultyButtonElement, Rgba enabledColor, Rgba disabledColor)
    : DisposableView<DifficultyButton.Model>
{
    public sealed record Model(int DifficultyLevels, int DifficultyLevel, bool DefaultState);

    private readonly List<(DifficultyButtonElement Element, CompositeDisposable Group)> _buttonObjects = [];

    public IReadOnlyList<DifficultyButtonElement> Pips => _buttonObjects.Select(b => b.Element).ToList();

    public UiButton Button => button;

    protected override void OnInit()
    {
        ChangeState(ActiveModel!.DefaultState);
        Disposables.Add(Disposable.Create(RemovePips));
    }

    public void ChangeState(bool state)
    {
        var model = ActiveModel!;
        // Without this, a second call would append another row to the first.
        RemovePips();
        bgImage.Color = state ? enabledColor : disabledColor;
        for (var i = 0; i < model.DifficultyLevels; i++)
        {
            var pip = difficultyButtonElement();
            parent.Add(pip.View);
            // The first DifficultyLevel pips get false and show the disabled image, tinted with
            // enabledColor; the rest show the black enabled image. With 5 levels and level 2, pips
            // 0 and 1 are tinted and pips 2 to 4 are black.
            var group = pip.Init(new DifficultyButtonElement.Model(i >= model.DifficultyLevel, enabledColor));
            _buttonObjects.Add((pip, group));
        }
    }

    private void RemovePips()
    {
        foreach (var (element, group) in _buttonObjects)
        {
            group.Dispose();
            element.View.Destroy();
        }
        _buttonObjects.Clear();
    }
}

/// <summary>One pip: its enabled image shows when its state is on, its disabled image when off.</summary>
public sealed class DifficultyButtonElement(Widget view, UiImage enabledImage, UiImage disabledImage) : DisposableView<DifficultyButtonElement.Model>
{
    public sealed record Model(bool DefaultState, Rgba DisabledColor);

    public Widget View => view;

    public UiImage EnabledImage => enabledImage;

    public UiImage DisabledImage => disabledImage;

    protected override void OnInit()
    {
        enabledImage.Color = Rgba.Black;
        disabledImage.Color = ActiveModel!.DisabledColor;
        enabledImage.Active = ActiveModel.DefaultState;
        disabledImage.Active = !ActiveModel.DefaultState;
    }
}
