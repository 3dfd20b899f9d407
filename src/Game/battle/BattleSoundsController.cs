/*
 * Turns each gesture published by the handler into one audio call; the subscription is made in
 * OnInit and held in Group.
 */
using Core;
using R3;

namespace Battle;

/// <summary>Raises the judgement sound of each judged gesture.</summary>
public sealed class BattleSoundsController : DisposableClass
{
    private readonly IGestureHandler _gestureHandler;
    private readonly IBattleAudio _audio;

    public BattleSoundsController(IGestureHandler gestureHandler, IBattleAudio audio)
    {
        _gestureHandler = gestureHandler;
        _audio = audio;
    }

    protected override void OnInit() => Group.Add(_gestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));

    /// <summary>
    /// The zone judge stops updating a gesture's state once it is handled, so the state read here
    /// is the judged zone, with InPostZone for a miss.
    /// </summary>
    public void OnGestureHandled(LevelGestureModel gesture) =>
        _audio.HandleGestureSoundEvent(gesture.GestureLink.type, gesture.State.CurrentValue);
}
