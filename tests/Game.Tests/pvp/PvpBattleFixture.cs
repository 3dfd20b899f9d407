/*
 * Shared setup for the match tests: a sender that records packets as text and a fixture that joins
 * a self model, an opponent model and a battle. The self model writes to Sender, the opponent
 * model reads Relay, and Frames drives the battle's frame-based work, so a test acts on one end
 * and checks the other.
 */
using Battle;
using Presets;
using R3;
using UserContent;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>Records the local player's sends as lines.</summary>
internal sealed class RecordingSender : IRelaySender
{
    public List<string> Sent { get; } = [];

    public void SendGesture(GestureData gestureData) => Sent.Add($"gesture {gestureData.Type} {gestureData.State}");

    public void SendScore(int score, int gestures, int comboIndex) => Sent.Add($"score {score} {gestures} {comboIndex}");

    public void SendHealth(int health) => Sent.Add($"health {health}");

    public void SendReady() => Sent.Add("ready");
}

/// <summary>One match battle against an opponent record, with the level's gestures on the given beats.</summary>
internal sealed class PvpBattleFixture
{
    public PvpBattleFixture(int selfHealth = 3, int selfMaxHealth = 5, int enemyHealth = 10, int enemyMaxHealth = 10, params float[] beats)
    {
        // Creates the opponent record, without which reading the enemy model's name throws.
        Relay.ApplyPatch(new RelayInitialPackage { Name = "Rival", AvatarId = "avatar_2", StartHealth = enemyHealth, MaxHealth = enemyMaxHealth, MaxCombo = 5 });
        Self = new PvPBattleSelfModel(Sender, new RelayData("Me", "avatar_1", 1, selfHealth, selfMaxHealth, 5, [], []));
        Enemy = new PvPBattleEnemyModel(Relay);
        Battle = new PvPBattleModel(Self, Enemy, 1000, Frames);
        // The count before the add serves as runtime id and picks the type, so ids run from 0 and
        // types repeat after nine gestures.
        foreach (var beat in beats)
            Battle.LevelGestures.Add(new LevelGestureModel(Battle.LevelGestures.Count, new GestureLink { type = (GestureType)(Battle.LevelGestures.Count % 9), beatIndex = beat }));
    }

    public FakeFrameProvider Frames { get; } = new();

    public RecordingSender Sender { get; } = new();

    public RelayModel Relay { get; } = new();

    public PvPBattleSelfModel Self { get; }

    public PvPBattleEnemyModel Enemy { get; }

    public PvPBattleModel Battle { get; }

    /// <summary>
    /// The constructor has already applied the initial package, so the record is there.
    /// </summary>
    public RelayModel.RelayPlayer Bot => Relay.Opponent!;

    public LevelContent Level { get; } = new() { id = "level_first", missesPerOneHp = 2 };
}
