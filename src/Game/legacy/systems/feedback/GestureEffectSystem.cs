using System.Collections;
using System.Numerics;
using Platform.Haptics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

/// <summary>The visual hit and miss effects on a gesture figure and its line, with the hit's own vibration pattern.</summary>
/// <remarks>Its patterns play whatever the vibration setting; the haptic system adds its own only when vibration is on.</remarks>
public sealed class GestureEffectSystem : SystemBase
{
    public static readonly Vector3 ActiveScale = new(5.5f, 3, 5.5f);
    public static readonly Vector3 InitialScale = new(4.5f, 3, 4.5f);
    public static readonly Vector3 MissScale = new(11, 4, 10);

    /// <summary>Seconds a coin effect stays taken after it was played.</summary>
    public const float CoinSeconds = 2;

    public Rgba greenColor = new(0.2f, 0.85f, 0.3f);

    public Rgba yellowColor = new(0.95f, 0.85f, 0.2f);

    public Rgba redColor = new(0.9f, 0.2f, 0.2f);

    /// <summary>The coin effects made so far; an inactive one is free.</summary>
    public List<ParticleEmitter> coinPool = [];

    /// <summary>Built by a prefab, so copies can be made of it.</summary>
    public ParticleEmitter? coinVfxTemplate;

    public IHaptics haptics = new LoggingHaptics();

    public TweenManager? tweens;

    private TweenManager Tweens => tweens ?? Scenes?.Tweens ?? TweenManager.Default
        ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");

    public override void OnGestureActivate(GestureComponent gesture) => gesture.Transform.DOScale(ActiveScale, 0.4f, Tweens);

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (result)
            PlayHit(gesture, perfect);
        else
            PlayMiss(gesture);
    }

    /// <summary>Colours the line's highlight and fades it out over 2 s; a gesture without a line has nothing to light.</summary>
    public void LineLight(LineComponent? line, Rgba colour)
    {
        var image = line?.lineUI;
        if (image == null)
            return;
        Tweens.Kill(image);
        image.Color = colour;
        image.DOColor(colour.WithAlpha(0), 2, Tweens);
    }

    /// <summary>Puts a gesture back to its resting look.</summary>
    public void InitGesture(GestureComponent gesture)
    {
        gesture.Transform.LocalScale = InitialScale;
        gesture.image?.SetActive(true);
        gesture.cross?.SetActive(false);
    }

    private void PlayHit(GestureComponent gesture, bool perfect)
    {
        var mover = gameContext?.mover?.Transform;
        Rgba colour;
        if (perfect)
        {
            Explode(gesture, mover);
            haptics.Play(HapticPreset.Success);
            colour = greenColor;
        }
        else
        {
            haptics.Play(HapticPreset.HeavyImpact);
            colour = yellowColor;
        }
        LineLight(gesture.line, colour);
        gesture.hitEffect?.Play();
        // Off the track, so it stays where it was hit while it shrinks.
        if (mover != null)
            gesture.Transform.SetParent(mover.Parent, worldPositionStays: true);
        if (gameContext is not { isTutorial: true })
            PlayCoin(gesture.Transform.Position);
        gesture.Transform.DOScale(Vector3.Zero, 0.4f, Tweens).SetEase(Ease.InBack).OnComplete(gesture.SceneObject.Destroy);
    }

    private void Explode(GestureComponent gesture, Transform? mover)
    {
        var debris = gesture.perfectHitExplosion;
        if (debris == null)
            return;
        debris.SetActive(true);
        foreach (var piece in debris.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToList())
        {
            if (mover != null)
                piece.Transform.SetParent(mover, worldPositionStays: true);
            piece.IsKinematic = false;
            piece.Transform.DOScale(Vector3.Zero, 1, Tweens).OnComplete(piece.SceneObject.Destroy);
        }
    }

    private void PlayMiss(GestureComponent gesture)
    {
        gesture.Transform.DOScale(MissScale, 0.1f, Tweens).SetEase(Ease.InBack);
        gesture.image?.SetActive(false);
        if (gesture.cross is { } cross)
        {
            cross.SetActive(true);
            cross.Transform.LocalScale = Vector3.Zero;
            cross.Transform.DOScale(Vector3.One, 0.2f, Tweens).SetEase(Ease.OutBack);
        }
        LineLight(gesture.line, redColor);
    }

    private void PlayCoin(Vector3 position)
    {
        var coin = TakeCoin();
        if (coin == null)
            return;
        coin.Transform.Position = position;
        coin.Transform.Rotation = Quaternion.Identity;
        coin.Play();
        StartRoutine(FreeLater(coin));
    }

    private ParticleEmitter? TakeCoin()
    {
        var free = coinPool.FirstOrDefault(c => !c.IsDestroyed && !c.SceneObject.ActiveSelf);
        if (free != null)
        {
            free.SceneObject.SetActive(true);
            return free;
        }
        if (coinVfxTemplate == null)
            return null;
        var made = Prefab.Instantiate(coinVfxTemplate, Transform);
        made.SceneObject.SetActive(true);
        coinPool.Add(made);
        return made;
    }

    private static IEnumerator FreeLater(ParticleEmitter coin)
    {
        yield return new WaitForSeconds(CoinSeconds);
        if (!coin.IsDestroyed)
            coin.SceneObject.SetActive(false);
    }
}
