/// <summary>Makes the character perform each passed gesture, and the tutor's shown ones.</summary>
public sealed class CharAnimationSysem : SystemBase
{
    public const string IdleTrigger = "Iddle";

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (result)
            Trigger(gesture.type.ToString());
    }

    public override void OnTutorAnimationStart(GestureComponent gesture) => Trigger(gesture.type.ToString());

    public override void OnTutorEnd() => Trigger(IdleTrigger);

    // Until the shop dresses a figure there is no character to animate.
    private void Trigger(string name) => gameContext?.character?.animator?.SetTrigger(name);
}
