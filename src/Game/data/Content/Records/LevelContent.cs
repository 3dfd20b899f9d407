/*
 * Carries the play data of a level and refers to its track, difficulty, loot box and moneys by id.
 * The nested LevelGestureDTO is the gesture type of this record, of LevelPresetDTO and of the
 * tutorial settings, so a change to it reaches them together.
 */
using Presets;

namespace UserContent;

/// <summary>A level: its track, difficulty, prices and gestures in beat order.</summary>
public sealed class LevelContent
{
    public string? id;
    public string? trackId;
    public string? difficultyId;
    public string? lootBoxId;
    public string? bonusMoneyId;
    public string? unlockMoneyId;
    public int unlockMoneyAmount;
    public int staminaRequiredAmount;
    public float earnMultiplier;
    public string? sceneName;
    public string? preset;
    public int beatsLifeTime;
    public int maxScore;
    public List<LevelPresetDTO.LevelGestureDTO>? gestures;
    public int missesPerOneHp;

    public sealed class LevelPresetDTO
    {
        public List<LevelGestureDTO>? gestures;

        public sealed class LevelGestureDTO
        {
            public GestureType type;
            /// <summary>
            /// A float, so a gesture can fall between beats: 2.5 is halfway from beat 2 to beat 3.
            /// </summary>
            public float beatIndex;
        }
    }
}
