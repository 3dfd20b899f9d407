/*
 * Turns what enters and leaves one line's zone into hits and misses. Gestures wait in a queue, and
 * the input handler checks the one at its head. Hit, PerfectHit and Miss each light the line, take
 * the head off, start the check of the next gesture, and only then raise the event and update the
 * score. A gesture that leaves without being completed gets a last chance through StopChecking and
 * is otherwise missed.
 */
using System.Collections;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

/// <summary>A numbered line's trigger zone: the gestures inside it, in entry order, and the light that shows each result.</summary>
public sealed class LineManager : Component, ITriggerHandler
{
    public const string GestureTag = "Gesture";
    public const string LevelEndTag = "LevelEnd";

    // The light keeps its colour and fades out over this many seconds.
    private const float LightFade = 2;

    public PrimitiveRenderer? image;
    public int lineNumber;
    public bool exitActivationZone;
    public Rgba greenColor = new(0.2f, 0.85f, 0.3f);
    public Rgba yellowColor = new(0.95f, 0.8f, 0.2f);
    public Rgba redColor = new(0.9f, 0.2f, 0.2f);
    public Gesture? gestureActivated;
    public bool canDetectPerfectHit;
    public SceneObject? lineUI;
    public InputHandler? inputHandler;
    public float perfectHitVolume;
    public readonly Queue<Gesture> gesturesInActivationZone = new();

    private RoutineHandle? _fade;

    public bool isGestureInsideHitZone
    {
        get => gesturesInActivationZone.Count > 0;
        // The value follows from the queue alone, so an assignment is accepted and has no effect.
        set { }
    }

    protected override void Start()
    {
        if (lineUI != null)
            image = lineUI.GetComponent<PrimitiveRenderer>();
    }

    public void OnTriggerEnter(TriggerVolume other)
    {
        var entering = other.SceneObject;
        if (entering.CompareTag(GestureTag))
        {
            // A tagged object without the script is reported and left out, so it does not block
            // the queue.
            if (entering.GetComponent<Gesture>() is not { } gesture)
            {
                Log.Error($"[LineManager] '{entering.Name}' is tagged {GestureTag} but has no gesture script; line {lineNumber} ignores it.");
                return;
            }
            gesture.lineActivated = this;
            gesture.canDetectPerfectHit = true;
            gesture.insideHitVolume = true;
            gesturesInActivationZone.Enqueue(gesture);
            gesture.enterZoneTime = (float)(Scenes?.Clock.Time ?? 0);
            // Only the first gesture in an empty zone starts a check. Starting one for a later
            // arrival would reset the progress of the gesture still being judged; WatchNext starts
            // it when its turn comes.
            if (gesturesInActivationZone.Count == 1)
            {
                inputHandler?.StartChecking(gesture.type, gesture.enterZoneTime);
                ArmMotion(gesture);
                gesture.ShowMarker(true);
            }
        }
        else if (entering.CompareTag(LevelEndTag))
        {
            EventManager.Instance?.LevelCompleted();
        }
    }

    public void OnTriggerExit(TriggerVolume other)
    {
        var leaving = other.SceneObject;
        // A completed gesture has already been judged and taken off the queue, so its exit must
        // not count again.
        if (!leaving.CompareTag(GestureTag) || leaving.GetComponent<Gesture>() is not { completed: false } gesture)
            return;
        // A step that lasted long enough still counts as it leaves, and scores at once.
        inputHandler?.StopChecking(gesture.type);
        // StopChecking can raise moveMade, and a handler may score the hit during that call, so
        // the flag is read only afterwards.
        if (!gesture.isActivated)
            Miss();
    }

    public void Hit()
    {
        YellowLight();
        if (TakeFirst() is { } gesture)
            gesture.Deactivate(false);
        WatchNext();
        EventManager.Instance?.Hit();
        if (ScoreTracker.Instance is { } score)
        {
            // The combo is reset before the score is earned; a perfect hit leaves the combo
            // standing.
            score.ResetComboMultiplier();
            score.Earn();
        }
        UIManager.Instance?.ShowScoreText(lineNumber);
    }

    public void PerfectHit()
    {
        GreenLight();
        if (TakeFirst() is { } gesture)
            gesture.Deactivate(true);
        WatchNext();
        EventManager.Instance?.PerfectHit();
        ScoreTracker.Instance?.Earn();
        UIManager.Instance?.ShowScoreText(lineNumber);
        SoundManager.Instance?.PlayPerfectSound(false);
    }

    public void Miss()
    {
        RedLight();
        if (TakeFirst() is { } gesture)
            gesture.Miss();
        WatchNext();
        EventManager.Instance?.Miss();
        ScoreTracker.Instance?.ResetComboMultiplier();
    }

    public void GreenLight() => Light(greenColor);

    public void YellowLight() => Light(yellowColor);

    public void RedLight() => Light(redColor);

    /// <summary>
    /// Gives null on an empty queue; the callers then skip the gesture's own effects but still
    /// light the line and raise the event.
    /// </summary>
    private Gesture? TakeFirst() => gesturesInActivationZone.TryDequeue(out var gesture) ? gesture : null;

    private void WatchNext()
    {
        if (!gesturesInActivationZone.TryPeek(out var next))
            return;
        inputHandler?.StartChecking(next.type, next.enterZoneTime);
        ArmMotion(next);
        next.ShowMarker(true);
    }

    // The desktop's motion aims at the moment the gesture's middle reaches the line's, at the mover's speed.
    private void ArmMotion(Gesture gesture)
    {
        // The speed must be positive because the times below are distances divided by it.
        if (inputHandler == null || gesture.follow is not { speed: > 0 } mover)
            return;
        // The projection on the mover's forward direction ignores any sideways offset between the
        // gesture and the line.
        var ahead = System.Numerics.Vector3.Dot(Transform.Position - gesture.Transform.Position, mover.Transform.Forward);
        var now = Scenes?.Clock.Time ?? 0;
        var depth = SceneObject.GetComponent<TriggerVolume>()?.Size.Z ?? 0;
        // At speed 3, a gesture 1.5 ahead gives a beat 0.5 seconds from now, a perfect radius of
        // 0.5 gives a half-window of about 0.17 seconds, and a zone depth of 2 gives about 0.33. A
        // gesture already past the line is aimed at the present moment.
        inputHandler.ArmMotion(now + Math.Max(0, ahead) / mover.speed, perfectHitVolume / mover.speed, depth / 2 / mover.speed);
    }

    private void Light(Rgba color)
    {
        if (image == null)
            return;
        image.Color = color;
        // The running fade must stop first, or two routines would write different colours to the
        // same image.
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(image, color));
    }

    private IEnumerator Fade(PrimitiveRenderer light, Rgba color)
    {
        var elapsed = 0f;
        while (elapsed < LightFade)
        {
            yield return null;
            elapsed += Scenes?.Clock.DeltaTime ?? 0;
            // After 1 of the 2 seconds the alpha is half the colour's own. The clamp keeps it from
            // going below zero when the last frame overshoots.
            light.Color = color.WithAlpha(color.A * (1 - Math.Clamp(elapsed / LightFade, 0, 1)));
        }
    }
}
