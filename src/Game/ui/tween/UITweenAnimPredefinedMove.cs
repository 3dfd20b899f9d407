using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// Slides a widget in from a place <see cref="Distance"/> away along a named direction to its layout position.
/// Directions are in screen terms (up is up); widget positions grow downwards, so y flips at the boundary.
/// </summary>
public sealed class UITweenAnimPredefinedMove(UiTime time, Widget target, UITweenAnimPredefinedMove.MoveDirection moveDirection, float distance = 500)
    : UITweenAnimation(time)
{
    public enum MoveDirection
    {
        UpToDown = 0,
        UpToDownLeft = 1,
        UpToDownRight = 2,
        LeftToRight = 3,
        LeftToRightDown = 4,
        LeftToRightUp = 5,
        DownToUp = 6,
        DownToUpRight = 7,
        DownToUpLeft = 8,
        RightToLeft = 9,
        RightToLeftUp = 10,
        RightToLeftDown = 11,
    }

    /// <summary>The slant of the diagonal directions, in radians (about 14.31 degrees).</summary>
    public const float Angle = 0.249757f;

    private Vector2 _fromPosition;

    public float Distance => distance;

    /// <summary>Where the widget ends; zero means "its layout position", captured at the first initialisation.</summary>
    public Vector2 ToPosition { get; set; }

    /// <summary>The position restored on teardown; zero means "its layout position", captured once.</summary>
    public Vector2 InitValue { get; set; }

    public Vector2 FromPosition => _fromPosition;

    protected override void Capture()
    {
        if (ToPosition.LengthSquared() < 1e-10f)
            ToPosition = target.Position;
        if (InitValue.LengthSquared() < 1e-10f)
            InitValue = target.Position;
        var up = From(new Vector2(ToPosition.X, -ToPosition.Y), moveDirection, distance);
        _fromPosition = new Vector2(up.X, -up.Y);
    }

    /// <summary>The start of the slide for an end point in y-up coordinates.</summary>
    public static Vector2 From(Vector2 to, MoveDirection direction, float d)
    {
        var a = d * MathF.Cos(Angle);
        var c = d * MathF.Sin(Angle);
        var (x, y) = (to.X, to.Y);
        return direction switch
        {
            MoveDirection.UpToDown => new(x, y + d),
            MoveDirection.UpToDownLeft => new(x + c, y + a),
            MoveDirection.UpToDownRight => new(x - c, y + a),
            MoveDirection.LeftToRight => new(x - d, y),
            MoveDirection.LeftToRightDown => new(x - a, y + c),
            MoveDirection.LeftToRightUp => new(x - a, y - c),
            MoveDirection.DownToUp => new(x, y - d),
            MoveDirection.DownToUpRight => new(x - c, y - a),
            MoveDirection.DownToUpLeft => new(x + c, y - a),
            MoveDirection.RightToLeft => new(x + d, y),
            MoveDirection.RightToLeftUp => new(x + a, y - c),
            MoveDirection.RightToLeftDown => new(x + a, y + c),
            _ => to,
        };
    }

    public override void SetToStartPosition() => target.Position = _fromPosition;

    public override void RestoreValues() => target.Position = InitValue;

    public override Observable<Unit> PlayObservable() =>
        TweenValue(_fromPosition, ToPosition, Timing.Duration, Timing.Delay, Vector2.Lerp, p => target.Position = p);

    public override Observable<Unit> PlayReversedObservable(bool force)
    {
        var (duration, delay) = Reverse(force);
        return TweenValue(ToPosition, _fromPosition, duration, delay, Vector2.Lerp, p => target.Position = p);
    }
}
