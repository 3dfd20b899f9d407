using System.Numerics;
using Core;
using Platform.Scenes;
using R3;

namespace Controllers.Preview;

/// <summary>Places studio anchors in a row far from the playing area, one slot each, so studios never see each other.</summary>
public sealed class PreviewAdvancedLayout : DisposableClass
{
    private readonly Vector3 _initialPosition = new(1000, 0, 0);
    private readonly Vector3 _shiftPosition = new(100, 0, 0);
    private readonly List<Transform?> _occupiedPositions = [];

    /// <summary>The slots in order; an empty entry is free.</summary>
    public IReadOnlyList<Transform?> OccupiedPositions => _occupiedPositions;

    protected override void OnInit()
    {
        base.OnInit();
        Group.Add(Disposable.Create(_occupiedPositions.Clear));
    }

    /// <summary>Puts the anchor in the lowest free slot (a new one at the end when none is free).</summary>
    public void Layout(Transform anchor)
    {
        var index = _occupiedPositions.IndexOf(null);
        if (index < 0)
        {
            index = _occupiedPositions.Count;
            _occupiedPositions.Add(null);
        }
        _occupiedPositions[index] = anchor;
        anchor.Position = _initialPosition + index * _shiftPosition;
    }

    public void FreeLayoutPosition(Transform anchor)
    {
        var index = _occupiedPositions.IndexOf(anchor);
        if (index >= 0)
            _occupiedPositions[index] = null;
    }
}
