/*
 * Stacks four labels on a card in the constructor and fills them from the active model when the
 * view is initialised. PvPFinalWindow builds one for each player while it wakes and calls Init as
 * it opens, so the labels stay empty until then. Nothing is calculated here: the points arrive
 * already multiplied.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>One player's result: score, points won, passed gestures of the level's total, perfects.</summary>
public sealed class PVPFinalWindowInfoView : DisposableView<PVPFinalWindowInfoView.Model>
{
    public sealed record Model(int Score, int Points, int Gestures, int TotalGestures, int Perfects);

    /// <summary>The perfects' line: a bare count says nothing beside the gestures' count.</summary>
    public const string PerfectsKey = "pvp_final_perfects";

    private readonly Func<string, string> _translate;

    public PVPFinalWindowInfoView(Widget parent, string name, Func<string, string> translate)
    {
        _translate = translate;
        View = parent.Add(new UiPanel(name, UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        ScoreText = Line(View, "ScoreText", 0, UiStyle.TitleSize);
        TokensText = Line(View, "TokensText", 80, UiStyle.BodySize);
        GesturesText = Line(View, "GesturesText", 140, UiStyle.BodySize);
        PerfectsText = Line(View, "PerfectsText", 200, UiStyle.BodySize);
    }

    public UiPanel View { get; }

    public UiLabel ScoreText { get; }

    public UiLabel TokensText { get; }

    public UiLabel GesturesText { get; }

    public UiLabel PerfectsText { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        ScoreText.Text = model.Score.ToString(CultureInfo.InvariantCulture);
        TokensText.Text = PvPPreBattleWindow.IconText(TextExtensions.BattlePassTokenIcon, model.Points);
        GesturesText.Text = TextExtensions.Format("{0} {1}/{2}", TextExtensions.GestureIcon, model.Gestures, model.TotalGestures);
        // The translation is itself the format string, so each language's text needs the
        // placeholder that takes the count.
        PerfectsText.Text = TextExtensions.Format(_translate(PerfectsKey), model.Perfects.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Places a row 10 below the given y in a box 20 taller than its text size, so the row passed
    /// as 80 starts at 90. Wrapping is off because the rows sit at fixed offsets and a second line
    /// would run into the next one.
    /// </summary>
    private static UiLabel Line(Widget parent, string name, float y, float size)
    {
        var label = UiStyle.Body(parent, string.Empty, name, size);
        label.Wrap = false;
        label.Place(UiAnchor.Top, new Vector2(0, y + 10), new Vector2(420, size + 20));
        return label;
    }
}
