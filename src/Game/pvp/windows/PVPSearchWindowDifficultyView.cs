/*
 * Draws a centred row of dots from a zero-based active index and a total. The anchor widget is
 * made once in the constructor and outlives each showing; OnInit adds the dots under it and
 * registers their removal, so a later Init starts from an empty list. Each dot is a small view of
 * its own that receives only whether it is lit.
 */
using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>One dot per difficulty, lit up to the chosen one's order; the dots are made on init and destroyed with it.</summary>
public sealed class PVPSearchWindowDifficultyView : DisposableView<PVPSearchWindowDifficultyView.Model>
{
    public const float DotGap = 56;

    public sealed record Model(int DifficultyActive, int DifficultyTotal);

    private readonly Widget _itemViewsAnchor;
    private readonly List<PVPSearchWindowDifficultyItemView> _items = [];

    public PVPSearchWindowDifficultyView(Widget parent)
    {
        _itemViewsAnchor = parent.Add(new Widget("DifficultyView"));
    }

    public Widget View => _itemViewsAnchor;

    public IReadOnlyList<PVPSearchWindowDifficultyItemView> Items => _items;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        for (var i = 0; i < model.DifficultyTotal; i++)
        {
            // Centres the row on the anchor: with three dots the offsets are -56, 0 and 56, with
            // two they are -28 and 28.
            var item = new PVPSearchWindowDifficultyItemView(_itemViewsAnchor, i, (i - (model.DifficultyTotal - 1) / 2f) * DotGap);
            // The comparison is inclusive, so an active index of 1 out of 3 lights dots 0 and 1,
            // and index 0 still lights one.
            Disposables.Add(item.Init(i <= model.DifficultyActive));
            _items.Add(item);
        }
        Disposables.Add(R3.Disposable.Create(() =>
        {
            foreach (var item in _items)
                item.Destroy();
            _items.Clear();
        }));
    }
}

/// <summary>One difficulty dot: the active look or the inactive one.</summary>
public sealed class PVPSearchWindowDifficultyItemView : DisposableView<bool>
{
    private readonly UiPanel _view;
    private readonly UiPanel _activeGroup;
    private readonly UiPanel _inactiveGroup;

    public PVPSearchWindowDifficultyItemView(Widget parent, int index, float x)
    {
        _view = parent.Add(new UiPanel("Dot" + index, new Platform.Rendering.Rgba(0, 0, 0, 0)));
        _view.Place(UiAnchor.Center, new Vector2(x, 0), new Vector2(40, 40));
        _activeGroup = _view.Add(new UiPanel("Active", UiStyle.Accent) { CornerRadius = 20, BorderColor = Platform.Rendering.Rgba.White, BorderThickness = 3 });
        _activeGroup.Fill();
        _inactiveGroup = _view.Add(new UiPanel("Inactive", UiStyle.CardBottom) { CornerRadius = 20, BorderColor = UiStyle.TextMuted, BorderThickness = 3 });
        _inactiveGroup.Fill();
    }

    public bool IsActive => _activeGroup.Active;

    public void Destroy() => _view.Destroy();

    protected override void OnInit()
    {
        // Both looks fill the same 40 by 40 square, so exactly one of them may be active at a
        // time.
        _activeGroup.Active = ActiveModel;
        _inactiveGroup.Active = !ActiveModel;
    }
}
