/*
 * Follows the battle's combo index with a bar of nine points and a title. OnInit works out how
 * many points are in use and subscribes OnCombo, which lights one point per step or clears the bar
 * when the combo ends. ShownIndex carries the last index between calls, so OnCombo knows where
 * clearing has to start.
 */
using System.Numerics;
using Battle;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The combo bar: point k lights at combo step k; booster points beyond the content's clamp.</summary>
public sealed class GameplayComboView : DisposableView<GameplayComboView.Model>
{
    public const int PointCount = 9;
    public const int MaxUsedIndex = 8;
    public const int MinUsedIndex = 3;

    public sealed record Model(IBattleModelCombo BattleModelCombo, BoostersController? BoostersController, int AlacrityAmount, ContentStorage Content);

    private readonly IWindowRoot _root;
    private readonly List<BattleBarPoint> _points = [];

    public GameplayComboView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("ComboView"));
        for (var i = 0; i < PointCount; i++)
            _points.Add(new BattleBarPoint(View, root.Time, "Combo" + i, new Vector2(i * 58, 0), new Vector2(50, 50), UiStyle.Accent));
        TitleText = UiStyle.Body(View, string.Empty, "ComboTitle");
        TitleText.Color = UiStyle.Accent;
        TitleText.Place(UiAnchor.TopLeft, new Vector2(0, 60), new Vector2(PointCount * 58, 50));
    }

    public Widget View { get; }

    public IReadOnlyList<BattleBarPoint> Points => _points;

    public UiLabel TitleText { get; }

    public int ShownIndex { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var clamp = model.Content.Settings?.comboModifierClampIndex ?? 0;
        // With a clamp of 4 and an alacrity of 2, used is 6: points 0 to 6 are in use, and those
        // from 5 on pass i > clamp. The limits keep used between 3 and 8.
        var used = Math.Max(Math.Min(clamp + model.AlacrityAmount, MaxUsedIndex), MinUsedIndex);
        ShownIndex = 0;
        for (var i = 0; i < _points.Count; i++)
            Disposables.Add(_points[i].Init(new BattleBarPoint.Model(i <= used, i == 0, i > clamp)));
        Disposables.Add(model.BattleModelCombo.BattleScoreModel.ComboIndex.Subscribe(OnCombo));
    }

    private void OnCombo(int k)
    {
        if (k <= 0)
        {
            // Stops at 1, so point 0 stays lit. The index can lie beyond the bar: after combo 12
            // the walk starts at 8.
            for (var i = Math.Min(ShownIndex, _points.Count - 1); i >= 1; i--)
                _points[i].RemovePoint();
        }
        else if (k < _points.Count)
        {
            _points[k].SetPoint();
        }
        ShownIndex = k;
        var code = ActiveModel!.Content.GetComboByIndex(k)?.titleCode;
        // Without a localization service the raw title code is shown.
        TitleText.Text = string.IsNullOrEmpty(code) ? string.Empty : _root.LocalizationService?.Translate(code) ?? code;
    }
}
