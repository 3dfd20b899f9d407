using System.Numerics;

namespace Battle;

/// <summary>Where the move controller puts a gesture's figure each time the track moves.</summary>
public interface IGestureFigure
{
    void SetPlacement(Vector3 worldPosition, float uniformScale);
}
