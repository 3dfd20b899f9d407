using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserModels;

namespace UI;

/// <summary>
/// The soft-currency counter: a change of the profile's money counts the number up (or down) once the coins of a
/// purchase have landed, with a spark burst and a shake when it grows. A tap opens the shop's bank.
/// </summary>
public sealed class MoneyView : DisposableView<MoneyView.Model>
{
    public const string ShopSource = "top_money_view";
    public const string BankCategory = "Bank";
    public const float ShakeStrength = 0.15f;
    public const int ShakeVibrato = 30;
    public const float ShakeRandomness = 10;

    /// <param name="OpenShop">Opens the shop on a category with the visit's source, displacing or not; absent while the game has no shop.</param>
    public sealed record Model(string? MoneyId, UserModel User, ContentStorage Content, Action<string, string, bool>? OpenShop = null);

    // Over these a tap does nothing: the shop itself, the pause menu, the quest list and a match search.
    private static readonly string[] SilentOver = ["ShopWindow", nameof(GameplayPauseWindow), "QuestToDoWindow", "PvPSearchWindow"];

    private readonly IWindowRoot _root;
    private readonly SerialDisposable _animation = new();
    private int _shown;
    private System.Numerics.Vector3[] _shake = [];

    public MoneyView(Widget parent, IWindowRoot root)
    {
        _root = root;
        Button = parent.Add(new UiButton("MoneyView", new Platform.Rendering.Rgba(0.06f, 0.04f, 0.16f, 0.78f))
        {
            CornerRadius = 45,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 3,
        });
        Button.Size = new Vector2(340, 90);
        IconImage = Button.Add(new PresetIconTile("Icon"));
        IconImage.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(70, 70));
        AmountText = Button.Add(new UiLabel("AmountText", "0", 48) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow, HorizontalAlign = TextAlign.Start });
        AmountText.Place(UiAnchor.Left, new Vector2(100, 0), new Vector2(230, 80));
        Particles = Button.Add(new UiSparkBurst(root.Time, "OnTokensChangedParticles") { Color = UiStyle.Accent });
        Particles.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(70, 70));
        // On the counter's corner, above the number's glyphs: the hub's window lights it while the coins are new.
        // Its text stays readable while the counter shakes smaller, and on the screen while it swells.
        NewBadge = NewTag(Button, "NewBadge", 28);
        NewBadge.Place(UiAnchor.TopRight, new Vector2(14, -10), new Vector2(92, 38));
    }

    /// <summary>A "NEW" tag, off until lit; the caller places it.</summary>
    public static UiPanel NewTag(Widget parent, string name, float fontSize)
    {
        var tag = parent.Add(new UiPanel(name, UiStyle.DangerDeep) { CornerRadius = fontSize * 0.7f, BorderColor = Platform.Rendering.Rgba.White, BorderThickness = 3 });
        tag.Add(new UiLabel("Text", "NEW", fontSize) { Style = UiFontStyle.Bold, Wrap = false }).Fill();
        tag.Active = false;
        return tag;
    }

    /// <summary>The "new" tag on the counter; off unless a window lights it.</summary>
    public UiPanel NewBadge { get; }

    public UiButton Button { get; }

    public PresetIconTile IconImage { get; }

    public UiLabel AmountText { get; }

    public UiSparkBurst Particles { get; }

    /// <summary>Seconds the number counts: from the first coin landing to the last.</summary>
    public float MoneyFxDuration { get; private set; }

    /// <summary>The number shown now.</summary>
    public int ShownAmount => _shown;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var fly = AnimationSettings.MoneyFly;
        MoneyFxDuration = fly.TotalDuration - fly.SingleDuration;
        Particles.Duration = MoneyFxDuration;
        IconImage.PresetId = model.Content.GetMoneyContentById(model.MoneyId)?.preset;
        // The slot outlives this initialisation: emptied, not disposed, so the next one can animate.
        Disposables.Add(Disposable.Create(() => _animation.Disposable = null));
        Disposables.Add(Disposable.Create(() => Button.Scale = Vector2.One));
        Disposables.Add(model.User.Moneys.ObserveChange().Prepend(Unit.Default).Subscribe(_ => OnChange()));
        Disposables.Add(Button.OnClick.Subscribe(_ => OnClick()));
    }

    /// <summary>Shows the profile's amount plus the given number at once.</summary>
    public void IncrementAmount(int amount)
    {
        _animation.Disposable = null;
        SetShown(Amount() + amount);
    }

    /// <summary>Plays the change animation from 500 below the current amount.</summary>
    public void TestEffect()
    {
        var target = Amount();
        SetShown(target - 500);
        Animate(target - 500, target);
    }

    private int Amount() => ActiveModel!.MoneyId == null ? 0 : ActiveModel.User.Moneys.GetMoneyAmount(ActiveModel.MoneyId);

    private void OnChange() => Animate(_shown, Amount());

    private void Animate(int from, int to)
    {
        var time = _root.Time;
        var duration = MoneyFxDuration;
        _animation.Disposable = UiTime.Sequence(
        [
            () => time.Delay(AnimationSettings.MoneyFly.SingleDuration),
            () =>
            {
                // Counted from what is shown when the coins land, so a change during the wait is not skipped.
                from = _shown;
                if (from < to)
                    Particles.Play();
                _shake = Platform.Tween.Shaker.Path(duration, new System.Numerics.Vector3(ShakeStrength), ShakeVibrato, ShakeRandomness, fadeOut: false, Random.Shared);
                return UiTime.WhenAll(
                [
                    () => time.Tween(duration, 0, Platform.Tween.Ease.Linear, Shake),
                    () => CounterTexts.Count(time, AmountText, from, to, duration, v => _shown = v),
                ]);
            },
        ]).Subscribe(_ => Button.Scale = Vector2.One);
    }

    // A shake of the scale that keeps its strength to the end.
    private void Shake(float progress)
    {
        var offset = progress >= 1 ? System.Numerics.Vector3.Zero : Platform.Tween.Shaker.At(_shake, progress);
        Button.Scale = new Vector2(1 + offset.X, 1 + offset.Y);
    }

    /// <summary>The scale offsets of the last shake, in order.</summary>
    public IReadOnlyList<System.Numerics.Vector3> ShakePath => _shake;

    private void SetShown(int value)
    {
        _shown = value;
        AmountText.Text = CounterTexts.Show(value);
    }

    private void OnClick()
    {
        if (CounterTexts.TopWindowIs(_root.WindowsService, SilentOver))
            return;
        var open = ActiveModel!.OpenShop;
        if (open == null)
        {
            Log.Info($"[MoneyView] The money counter was tapped: the shop opens on {BankCategory} from {ShopSource} once it is built.");
            return;
        }
        open(BankCategory, ShopSource, false);
    }
}
