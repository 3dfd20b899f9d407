/*
 * Holds the selected difficulty id in a reactive property that drives the display. The arrow
 * buttons only write a new id computed by ChangeDifficulty; the subscription made in OnInit then
 * calls LoadDifficulty, which updates the border colour and the pips. Everything works on
 * positions in the list sorted by order, not on the order values themselves.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The difficulty selector of a match's pre-battle window: steps through the difficulties by order, wrapping at both ends.</summary>
public sealed class PreBattleDifficultyView : DisposableView<PreBattleDifficultyView.Model>
{
    public const int PipCount = 3;

    public sealed record Model(string? DifficultyId, ContentStorage Content);

    /// <summary>
    /// Indexed by position in the sorted difficulties: the first takes the "easy" colour, whatever
    /// its id or order value.
    /// </summary>
    private static readonly (string Name, Rgba Color)[] Groups = [("easy", UiStyle.Success), ("medium", UiStyle.Accent), ("hard", UiStyle.Danger)];

    private readonly ReactiveProperty<string?> _difficulty = new(null);
    private readonly List<UiPanel> _pips = [];

    public PreBattleDifficultyView(Widget parent)
    {
        View = parent.Add(new UiPanel("DifficultyView", UiStyle.CardBottom) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        DecrementButton = UiStyle.SecondaryButton(View, "<", new Vector2(90, 90), "DecrementButton");
        DecrementButton.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(90, 90));
        IncrementButton = UiStyle.SecondaryButton(View, ">", new Vector2(90, 90), "IncrementButton");
        IncrementButton.Place(UiAnchor.Right, new Vector2(-10, 0), new Vector2(90, 90));
        for (var i = 0; i < PipCount; i++)
        {
            var pip = View.Add(new UiPanel("Pip" + i, Rgba.White) { CornerRadius = 16 });
            pip.Place(UiAnchor.Center, new Vector2((i - 1) * 50, 0), new Vector2(32, 32));
            _pips.Add(pip);
        }
    }

    public UiPanel View { get; }

    public UiButton IncrementButton { get; }

    public UiButton DecrementButton { get; }

    public IReadOnlyList<UiPanel> Pips => _pips;

    /// <summary>The colour group switched on last ("easy", "medium", "hard"); none until a known difficulty loads.</summary>
    public string? CurrentGroup { get; private set; }

    public ReadOnlyReactiveProperty<string?> Difficulty => _difficulty;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        CurrentGroup = null;
        // Assigned before subscribing, because a reactive property hands its current value to a
        // new subscriber: the next line thus loads this id at once.
        _difficulty.Value = model.DifficultyId;
        Disposables.Add(_difficulty.Subscribe(LoadDifficulty));
        Disposables.Add(IncrementButton.OnClick.Subscribe(_ => _difficulty.Value = ChangeDifficulty(_difficulty.Value, 1)));
        Disposables.Add(DecrementButton.OnClick.Subscribe(_ => _difficulty.Value = ChangeDifficulty(_difficulty.Value, -1)));
    }

    /// <summary>The difficulties ordered by <c>order</c>, equal orders in content order.</summary>
    public IReadOnlyList<DifficultyContent> GetDifficulties() =>
        (ActiveModel?.Content.Difficulties ?? []).Where(d => d != null).OrderBy(d => d.order).ToList();

    /// <summary>The id <paramref name="step"/> places from <paramref name="id"/>, wrapping; an unknown id counts as position -1.</summary>
    public string? ChangeDifficulty(string? id, int step)
    {
        var list = GetDifficulties();
        var n = list.Count;
        if (n == 0)
        {
            Log.Error("[PreBattleDifficultyView] Unable to change the difficulty: the content has no difficulties.");
            return id;
        }
        var i = IndexOf(list, id);
        // Adding n and taking the remainder twice keeps the index in range for negative steps too.
        // With n = 3, position 2 and step 1 give 0, and position 0 with step -1 gives 2. An
        // unknown id at -1 goes to 0 with step 1 and to 1 with step -1.
        return list[(((i + n + step) % n) + n) % n].id;
    }

    public void LoadDifficulty(string? id)
    {
        var i = IndexOf(GetDifficulties(), id);
        // An unknown id, or a fourth and later difficulty, keeps the previous group and border
        // colour.
        if (i >= 0 && i < Groups.Length)
        {
            CurrentGroup = Groups[i].Name;
            View.BorderColor = Groups[i].Color;
        }
        // Position i lights pips 0 to i: position 1 shows two, -1 shows none, and positions from 2
        // up show all three.
        for (var k = 0; k < _pips.Count; k++)
            _pips[k].Active = i >= k;
        // The shown pips centre as a row between the arrows; one alone stood off to the left.
        var shown = _pips.Count(p => p.Active);
        // The active pips are the first ones in the list, so counting them is enough to place
        // them: two go to -25 and 25, three to -50, 0 and 50.
        for (var k = 0; k < shown; k++)
            _pips[k].Place(UiAnchor.Center, new Vector2((k - (shown - 1) / 2f) * 50, 0), new Vector2(32, 32));
    }

    /// <summary>
    /// Compares ids ordinally, so case matters, and returns the first match or -1, which both
    /// callers handle.
    /// </summary>
    private static int IndexOf(IReadOnlyList<DifficultyContent> list, string? id)
    {
        for (var k = 0; k < list.Count; k++)
        {
            if (string.Equals(list[k].id, id, StringComparison.Ordinal))
                return k;
        }
        return -1;
    }
}
