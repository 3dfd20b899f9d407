using System.Numerics;
using Platform.Tween;

/// <summary>Moves the track towards the lines: on the music's timeline in a level, by frame time in the tutorial.</summary>
public sealed class MoveSystem : SystemBase
{
    public bool isMoving;

    /// <summary>Track units per second.</summary>
    public float moveSpeed;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("MoveSystem has no hub.");

    private Platform.Scenes.Transform? Mover => Context.mover?.Transform;

    private TweenManager? Tweens => Scenes?.Tweens;

    public override void OnLevelStartAfterTimer()
    {
        if (Mover != null)
            Mover.LocalPosition = Vector3.Zero;
        moveSpeed = Context.speed;
        Context.musicTimeLinePosition = 0;
        isMoving = true;
    }

    public override void OnLevelFinish() => isMoving = false;

    public override void OnLevelRestart() => isMoving = false;

    public override void OnLevelFailed()
    {
        isMoving = false;
        SlowDown();
    }

    /// <summary>Lets the track coast two units further over a second.</summary>
    public void SlowDown()
    {
        var mover = Mover;
        if (mover == null)
            return;
        mover.DOKill(manager: Tweens);
        var now = mover.LocalPosition;
        mover.DOLocalMove(now with { Z = now.Z - 2 }, 1f, Tweens).SetEase(Ease.OutCirc);
    }

    public void Stop()
    {
        isMoving = false;
        moveSpeed = Context.speed;
    }

    protected override void Update(float deltaTime)
    {
        var mover = Mover;
        if (!isMoving || mover == null)
            return;
        if (!Context.isTutorial)
        {
            // The track follows the music's timeline, 100 ms ahead.
            mover.DOKill(manager: Tweens);
            var target = -Vector3.UnitZ * (moveSpeed * (Context.musicTimeLinePosition + 100) / 1000f);
            mover.DOLocalMove(target, 0.1f, Tweens).SetEase(Ease.Linear);
        }
        else if (Context.gameState == GameState.Playing)
        {
            mover.LocalPosition += -Vector3.UnitZ * (moveSpeed * deltaTime);
        }
    }
}
