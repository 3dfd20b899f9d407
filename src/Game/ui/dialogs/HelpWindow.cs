/*
 * Gives windows that need no input and return no answer a shared card, whose close button, built
 * in Awake and subscribed in OnOpen, closes them through WindowsService.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>A plain window with only a close button.</summary>
public abstract class CloseOnlyWindow<TModel> : AnimatedWindow<TModel>
    where TModel : class
{
    private UiButton _closeButton = null!;

    public UiButton CloseButton => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1200, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen() => Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
}

public sealed class HelpWindow : CloseOnlyWindow<HelpWindow.Model>
{
    /// <summary>
    /// Carries no data; it fills the base's type parameter, which has to be a class.
    /// </summary>
    public sealed class Model;
}

public sealed class DemoObjectivesWindow : CloseOnlyWindow<DemoObjectivesWindow.Model>
{
    public sealed class Model;
}
