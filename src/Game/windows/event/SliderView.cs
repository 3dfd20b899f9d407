using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI.Windows;

/// <summary>A row of points, one per level: the points below the value in the active colour, the rest inactive.</summary>
public sealed class SliderView
{
    private readonly List<UiPanel> _points = [];
    private readonly Widget _holder;
    private Rgba _activeColor = Rgba.Clear;

    public SliderView(Widget parent)
    {
        _holder = parent.Add(new Widget("Slider"));
    }

    public Widget View => _holder;

    public Rgba InactiveColor { get; set; } = new(0.05f, 0.04f, 0.14f, 0.9f);

    public IReadOnlyList<UiPanel> Points => _points;

    /// <summary>Makes one point per level; done when the row learns its skill's number of levels.</summary>
    public void SetPointCount(int count)
    {
        while (_points.Count > count)
        {
            _points[^1].Destroy();
            _points.RemoveAt(_points.Count - 1);
        }
        while (_points.Count < count)
        {
            var point = _holder.Add(new UiPanel("Point" + _points.Count, Rgba.Clear) { CornerRadius = 10, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
            point.Place(UiAnchor.Left, new Vector2(_points.Count * 46, 0), new Vector2(38, 24));
            _points.Add(point);
        }
    }

    public void Refresh(int value)
    {
        for (var i = 0; i < _points.Count; i++)
            _points[i].Color = i < value ? _activeColor : InactiveColor;
    }

    /// <summary>Takes the active colour and paints it on every point still without a colour.</summary>
    public void SetActiveColor(Rgba color)
    {
        _activeColor = color;
        foreach (var point in _points)
        {
            if (point.Color is { R: 0, G: 0, B: 0, A: 0 })
                point.Color = color;
        }
    }
}
