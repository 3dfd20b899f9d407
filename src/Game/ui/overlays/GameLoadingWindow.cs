using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support.GraphicsSwitch;

namespace UI.Windows;

/// <summary>The loading screen: a line of text, the percentage, the download bar and a hint once texts can be translated.</summary>
public sealed class GameLoadingWindow : DisposableView<GameLoadingWindow.Model>
{
    public sealed class Model;

    /// <summary>The hint's localisation key; the hint shows once the localisation service exists.</summary>
    public const string UseHeadphonesKey = "UI_use_headphones";

    private readonly IWindowRoot _root;
    private readonly UiLabel _text;
    private readonly UiLabel _useHeadphones;
    private readonly UiLabel _percentText;
    private readonly UiImage _barImage;
    private readonly GraphicsSwitchGroup _initedGroup;
    private readonly GraphicsSwitchGroup _notInitedGroup;
    private readonly GraphicsSwitchGroup _loadingGroup;
    private readonly GraphicsSwitchGroup _bundlesGroup;

    public GameLoadingWindow(IWindowRoot root)
    {
        _root = root;
        View = new Widget(nameof(GameLoadingWindow));
        View.Fill();
        UiStyle.Screen(View);

        var logo = View.Add(new UiLabel("Logo", "MOTION BATTLE", 120) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, ShadowColor = UiStyle.Pink.WithAlpha(0.8f), Wrap = false });
        logo.Place(UiAnchor.Center, new Vector2(0, -200), new Vector2(1400, 160));
        var strap = View.Add(new UiLabel("Strap", "♪  move  ·  beat  ·  win  ♪", 40) { Color = UiStyle.Cyan, Wrap = false });
        strap.Place(UiAnchor.Center, new Vector2(0, -95), new Vector2(1200, 60));

        _barImage = UiStyle.ProgressBar(View, new Vector2(1100, 44));
        _barImage.Parent!.Place(UiAnchor.Center, new Vector2(0, 150), new Vector2(1100, 44));
        _percentText = View.Add(new UiLabel("Percent", "0%", 48) { Style = UiFontStyle.Bold, Wrap = false });
        _percentText.Place(UiAnchor.Center, new Vector2(0, 75), new Vector2(400, 70));
        _text = View.Add(new UiLabel("Text", string.Empty, 38) { Color = UiStyle.TextMuted });
        _text.Place(UiAnchor.Center, new Vector2(0, 230), new Vector2(1400, 60));
        _useHeadphones = View.Add(new UiLabel("UseHeadphones", UseHeadphonesKey, 32) { Color = UiStyle.TextMuted.WithAlpha(0.8f) });
        _useHeadphones.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(1600, 60));

        _initedGroup = new GraphicsSwitchGroup("inited", [new GraphicsSwitchState(_useHeadphones, true)]);
        _notInitedGroup = new GraphicsSwitchGroup("not_inited", [new GraphicsSwitchState(_useHeadphones, false)]);
        _loadingGroup = new GraphicsSwitchGroup("loading", [new GraphicsSwitchColor(_barImage, _barImage, UiStyle.Accent)]);
        _bundlesGroup = new GraphicsSwitchGroup("bundles", [new GraphicsSwitchColor(_barImage, _barImage, UiStyle.Cyan)]);
    }

    public Widget View { get; }

    public string Text => _text.Text;

    public string PercentText => _percentText.Text;

    public float BarFill => _barImage.FillAmount;

    public bool IsHintShown => _useHeadphones.Active;

    public string HintText => _useHeadphones.Text;

    protected override void OnInit()
    {
        // Every showing starts empty: a bar left full by the previous boot must not flash.
        _barImage.FillAmount = 0;
        if (_root.LocalizationService is { } ready)
        {
            TranslateHint(ready);
            _initedGroup.Switch();
            return;
        }
        _notInitedGroup.Switch();
        var watch = new SingleAssignmentDisposable();
        watch.Disposable = _root.Time.EveryFrame.Subscribe(_ =>
        {
            if (_root.LocalizationService is not { } localization)
                return;
            TranslateHint(localization);
            _initedGroup.Switch();
            watch.Dispose();
        });
        Disposables.Add(watch);
    }

    // The hint holds its key until the first translation; later showings keep the translated text.
    private void TranslateHint(LocalizationService localization)
    {
        if (_useHeadphones.Text == UseHeadphonesKey)
            _useHeadphones.Text = localization.Translate(UseHeadphonesKey);
    }

    public void SetText(string text) => _text.Text = text;

    // The bar shows the value its percentage reads, for the main progress as for the download's.
    public void SetProgress(int value)
    {
        _loadingGroup.Switch();
        _percentText.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
        _barImage.FillAmount = value * 0.01f;
    }

    public void SetSubProgress(int value)
    {
        _bundlesGroup.Switch();
        _percentText.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
        _barImage.FillAmount = value * 0.01f;
    }
}
