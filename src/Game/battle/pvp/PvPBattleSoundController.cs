/*
 * Forwards the type and state of each gesture its player publishes to the audio port, unfiltered,
 * from initialisation until the handle is disposed; no sound is chosen here.
 */
using Core;
using R3;

namespace Battle;

/// <summary>Raises the gesture sound of each judged gesture of its player.</summary>
public sealed class PvPBattleSoundController : DisposableClass
{
    private readonly IPvPBattlePlayerModel _player;
    private readonly IBattleAudio _audio;

    public PvPBattleSoundController(IPvPBattlePlayerModel player, IBattleAudio audio)
    {
        _player = player;
        _audio = audio;
    }

    public void OnGestureHandled(GestureData gestureData) => _audio.HandleGestureSoundEvent(gestureData.Type, gestureData.State);

    protected override void OnInit() => Group.Add(_player.OnGesture.Subscribe(OnGestureHandled));
}
