/*
 * Shows one booster as a pressable tile whose coloured border stands for its drop-chance frame.
 * The constructor builds the widgets once, and OnInit fills them for the booster id of the current
 * model, so a pooled instance can be shown again with another id. Picture and frame load
 * separately and may arrive in either order. The subscriptions made in OnInit go into Disposables,
 * while the click subject belongs to the widget.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using Presets;
using R3;
using Support;
using UI.Rewards;
using UserContent;

namespace UI;

/// <summary>A booster of the design on its drop-chance frame; each press yields the booster's record.</summary>
public sealed class DropInfoBoosterButton : DisposableWidget<DropInfoBoosterButton.Model>
{
    public sealed record Model(string BoosterId);

    public static readonly Vector2 ButtonSize = new(220, 220);

    private readonly IRewardViewDependencies _dependencies;
    private readonly Subject<BoosterContent> _clicked = new();
    private BoosterContent? _boosterContent;

    public DropInfoBoosterButton(IRewardViewDependencies dependencies)
        : base(nameof(DropInfoBoosterButton))
    {
        _dependencies = dependencies;
        Size = ButtonSize;
        Button = Add(new UiButton("Button", UiStyle.CardBottom) { CornerRadius = 30 });
        // The button is 204 by 204 inside the 220 cell, which leaves 8 on each side and so 16
        // between neighbours in a grid without gaps.
        Button.Place(UiAnchor.Center, Vector2.Zero, ButtonSize - new Vector2(16, 16));
        Bg = Button.Add(new UiPanel("Bg", Platform.Rendering.Rgba.White.WithAlpha(0)) { CornerRadius = 30, BorderThickness = 8, BorderColor = DropChanceFrame.ColorOf(null) });
        Bg.Fill();
        Booster = Button.Add(new RewardIcon("Booster"));
        Booster.Place(UiAnchor.Center, Vector2.Zero, new Vector2(140, 140));
    }

    public UiButton Button { get; }

    /// <summary>The drop-chance frame.</summary>
    public UiPanel Bg { get; }

    /// <summary>The frame the booster's preset names; null until it has loaded.</summary>
    public string? BgSprite { get; private set; }

    public RewardIcon Booster { get; }

    public BoosterContent? BoosterContent => _boosterContent;

    /// <summary>Each press yields the button's booster record.</summary>
    public Observable<BoosterContent> ButtonClicked() => _clicked;

    /// <summary>
    /// Wipes what the previous model left before looking the booster up, so a failed lookup or a
    /// slow load does not show the old picture or frame.
    /// </summary>
    protected override void OnInit()
    {
        BgSprite = null;
        Bg.BorderColor = DropChanceFrame.ColorOf(null);
        Booster.Clear();
        _boosterContent = _dependencies.Content?.GetBoosterContentById(ActiveModel.BoosterId);
        // Without a record the button's click is not subscribed, so ButtonClicked yields nothing
        // for this model.
        if (_boosterContent == null)
        {
            Log.Error($"[{nameof(DropInfoBoosterButton)}] Unable to show the booster {ActiveModel.BoosterId}: it is not in the content.");
            return;
        }
        var booster = _boosterContent;
        Disposables.Add(Button.OnClick.Subscribe(_ => _clicked.OnNext(booster)));
        var presetId = booster.preset;
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon => Booster.Show(presetId, icon)));
        Disposables.Add(LoadBg(booster));
    }

    private IDisposable LoadBg(BoosterContent booster) =>
        _dependencies.LoadPreset<BoosterPreset>(booster.preset).Take(1).SafeSubscribe(preset =>
        {
            // A null preset keeps the grey border and the null BgSprite that OnInit set.
            if (preset == null)
                return;
            BgSprite = preset.dropChanceFrame;
            Bg.BorderColor = DropChanceFrame.ColorOf(preset.dropChanceFrame);
        });
}
