using Presets;

namespace Battle;

/// <summary>A started recogniser: its handle ends it, its stream reports recognised gestures.</summary>
public sealed record BattleRecognition(IDisposable Handle, R3.Observable<GestureType> ObserveGesture);

/// <summary>Builds and starts the battle's recogniser over the gesture list and the track clock.</summary>
public delegate BattleRecognition CreateBattleRecognizer(ILevelGesturesModels gestures, BattleTimeController clock);
