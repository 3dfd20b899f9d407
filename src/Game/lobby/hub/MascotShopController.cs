using System.Numerics;
using Core;
using Platform.Scenes;
using Platform.Tween;
using R3;

namespace Controllers.Hub;

/// <summary>The shop counter's floating mascot: one renderer per emotion, a glide in, then an endless levitation.</summary>
public sealed class MascotShopController : DisposableBehaviour<MascotShopController.Model>
{
    /// <summary>Below this an appearance is a jump to the rest place, without levitation.</summary>
    public const float MinAppearSeconds = 0.1f;

    public sealed class Model;

    public enum MascotEmotion
    {
        Default = 0,
        Happy = 1,
        Wink = 2,
        Surprised = 3,
        Sad = 4,
        Angry = 5,
    }

    public sealed record MascotEmotionRefs(MascotEmotion emotion, PrimitiveRenderer target);

    private Vector3 _initPos;

    public List<MascotEmotionRefs> Emotions { get; } = [];

    /// <summary>The local position the mascot waits at before it appears.</summary>
    public Vector3 AppearOffset { get; set; }

    public Vector3 LevitateStrength { get; set; } = new(0.1f, 0.2f, 0.1f);

    /// <summary>Seconds per half cycle on each axis.</summary>
    public Vector3 LevitatePeriodTimes { get; set; } = new(1f, 3.5f, 5f);

    /// <summary>The tween manager; the scene's loop's when unset.</summary>
    public TweenManager? Tweens { get; set; }

    public Vector3 InitPos => _initPos;

    private TweenManager Manager => Tweens ?? Scenes?.Tweens ?? TweenManager.Default
        ?? throw new InvalidOperationException("The mascot is in no loop: give it a tween manager.");

    protected override void OnInit()
    {
        Show(MascotEmotion.Default);
        _initPos = Transform.LocalPosition;
        Transform.LocalPosition = AppearOffset;
        Group.Add(Disposable.Create(() =>
        {
            Transform.LocalPosition = _initPos;
        }));
    }

    /// <summary>Shows only the renderers of the emotion.</summary>
    public void Show(MascotEmotion emotion)
    {
        foreach (var entry in Emotions)
            entry.target.Enabled = entry.emotion == emotion;
    }

    public void Appear(float duration)
    {
        if (duration < MinAppearSeconds)
        {
            Transform.LocalPosition = _initPos;
            return;
        }
        var move = Transform.DOLocalMove(_initPos, duration, Manager).SetEase(Ease.OutBack).OnComplete(Levitate);
        Group.Add(Disposable.Create(() => move.Kill()));
    }

    private void Levitate()
    {
        var tweens = Manager;
        var target = _initPos + LevitateStrength;
        var x = tweens.To(() => Transform.LocalPosition.X, v => Transform.LocalPosition = Transform.LocalPosition with { X = v }, target.X, LevitatePeriodTimes.X);
        var y = tweens.To(() => Transform.LocalPosition.Y, v => Transform.LocalPosition = Transform.LocalPosition with { Y = v }, target.Y, LevitatePeriodTimes.Y);
        var z = tweens.To(() => Transform.LocalPosition.Z, v => Transform.LocalPosition = Transform.LocalPosition with { Z = v }, target.Z, LevitatePeriodTimes.Z);
        foreach (var tween in new[] { x, y, z })
        {
            tween.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(Transform);
            Group.Add(Disposable.Create(() => tween.Kill()));
        }
    }
}
