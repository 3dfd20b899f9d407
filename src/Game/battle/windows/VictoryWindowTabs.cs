/*
 * Builds three battle-result views that share one pattern: the constructor creates the widgets
 * with empty texts, OnInit writes the active model's numbers into them and binds a canvas-group
 * animation, and PlayAppearAnim starts that animation. The first tab fills six labels and switches
 * each on or off by the model's flags. The other two only supply their income to a generic base,
 * which owns the single label and the animation. Initialise a view before playing its animation,
 * because the animation gets its settings in OnInit.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>An earlier layout of the victory window's first tab: every number of the battle in its own text; nothing initialises it.</summary>
public sealed class VictoryWindow1Tab : DisposableView<VictoryWindow1Tab.Model>
{
    public sealed record Model(int ScoreAmount, int MovesAmount, int PerfectMovesAmount, int ComboAmount, int StyleAmount, int MaxMovesOnLevel,
        int Income, GameVictoryWindow.VictoryWindowStruct WindowStruct)
    {
        /// <summary>The numbers and flags of a victory window's model.</summary>
        public static Model From(GameVictoryWindow.Model window) => new(window.ScoreAmount, window.MovesAmount, window.PerfectMovesAmount,
            window.ComboAmount, window.StyleAmount, window.MaxMovesOnLevel, window.Income, window.WindowStruct);
    }

    private readonly UITweenAnimCanvasGroup _animation;

    public VictoryWindow1Tab(Widget parent, UiTime time)
    {
        // View must exist before the labels and the animation, since Text parents each label to it
        // and the animation is constructed on it.
        View = parent.Add(new Widget(nameof(VictoryWindow1Tab)));
        View.Fill();
        ScoreText = Text("ScoreText", 0);
        MovesText = Text("MovesText", 1);
        PerfectText = Text("PerfectText", 2);
        ComboText = Text("ComboText", 3);
        StyleText = Text("StyleText", 4);
        IncomeText = Text("IncomeText", 5);
        _animation = new UITweenAnimCanvasGroup(time, View);
    }

    public Widget View { get; }

    public UiLabel ScoreText { get; }

    public UiLabel MovesText { get; }

    public UiLabel PerfectText { get; }

    public UiLabel ComboText { get; }

    public UiLabel StyleText { get; }

    public UiLabel IncomeText { get; }

    private UiLabel Text(string name, int row)
    {
        // The label starts empty; OnInit writes the number and decides whether it is shown.
        var label = UiStyle.Body(View, string.Empty, name);
        // Rows are 80 apart and 70 high, which leaves a gap of 10: row 0 is placed at 40, row 5 at
        // 40 + 5 * 80 = 440. A hidden label leaves its row empty, as the others keep their places.
        label.Place(UiAnchor.Top, new Vector2(0, 40 + row * 80), new Vector2(700, 70));
        return label;
    }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var flags = model.WindowStruct;
        Show(ScoreText, model.ScoreAmount, flags.ShowScoreAmount);
        // Moves made against the level's maximum, so 12 of 20 reads "12/20". This pair does not
        // fit Show, which takes a single number, and its visibility comes from the gestures flag.
        MovesText.Text = string.Create(CultureInfo.InvariantCulture, $"{model.MovesAmount}/{model.MaxMovesOnLevel}");
        MovesText.Active = flags.ShowGesturesAmount;
        Show(PerfectText, model.PerfectMovesAmount, flags.ShowPerfectMovesAmount);
        Show(ComboText, model.ComboAmount, flags.ShowComboAmount);
        Show(StyleText, model.StyleAmount, flags.ShowStyleAmount);
        Show(IncomeText, model.Income, flags.ShowIncome);
        // Adding the binding to the view's group ends it together with this initialisation.
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
    }

    private static void Show(UiLabel label, int value, bool shown)
    {
        // The text is written even when the label is hidden, so it holds the current model's
        // number and not an earlier one.
        label.Text = value.ToString(CultureInfo.InvariantCulture);
        label.Active = shown;
    }

    public void PlayAppearAnim() => _animation.Play();
}

/// <summary>An earlier layout of the victory window's money tab: the income in a big text; nothing initialises it.</summary>
public sealed class VictoryWindow2Tab(Widget parent, UiTime time) : VictoryIncomeTab<VictoryWindow2Tab.Model>(parent, time, nameof(VictoryWindow2Tab))
{
    public sealed record Model(int Income);

    protected override int IncomeOf(Model model) => model.Income;
}

/// <summary>An earlier layout of the victory window's last tab: the income in a big text; nothing initialises it.</summary>
public sealed class VictoryWindow3Tab(Widget parent, UiTime time) : VictoryIncomeTab<VictoryWindow3Tab.Model>(parent, time, nameof(VictoryWindow3Tab))
{
    public sealed record Model(int Income);

    protected override int IncomeOf(Model model) => model.Income;
}

/// <summary>The two earlier income tabs: one big text that fades in.</summary>
public abstract class VictoryIncomeTab<TModel> : DisposableView<TModel> where TModel : class
{
    private readonly UITweenAnimCanvasGroup _animation;

    protected VictoryIncomeTab(Widget parent, UiTime time, string name)
    {
        View = parent.Add(new Widget(name));
        View.Fill();
        IncomeText = UiStyle.Title(View, string.Empty, "IncomeText");
        IncomeText.Fill();
        _animation = new UITweenAnimCanvasGroup(time, View);
    }

    public Widget View { get; }

    public UiLabel IncomeText { get; }

    /// <summary>
    /// TModel is only known to be a class here, so each tab reads the income from its own model;
    /// OnInit calls this once per initialisation.
    /// </summary>
    protected abstract int IncomeOf(TModel model);

    protected override void OnInit()
    {
        IncomeText.Text = IncomeOf(ActiveModel!).ToString(CultureInfo.InvariantCulture);
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
    }

    public void PlayAppearAnim() => _animation.Play();
}
