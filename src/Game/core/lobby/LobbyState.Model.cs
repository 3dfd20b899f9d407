namespace Core.StateManagement;

public sealed partial class LobbyState
{
    /// <summary>The entry data of one lobby entry; a null model is a fresh entry (after the boot or a reload).</summary>
    public sealed class Model
    {
        public BattleToLobbyModel? BattleToLobby { get; init; }

        public TutorToLobbyModel? TutorToLobby { get; init; }

        public PvPToLobbyModel? PvPToLobby { get; init; }

        /// <summary>What a solo or tutorial battle hands back.</summary>
        public sealed class BattleToLobbyModel
        {
            public string? LevelContentId { get; init; }

            public bool IsVictory { get; init; }

            public int LevelPoints { get; init; }

            public int PerfectMovesCount { get; init; }

            public int Money { get; init; }

            public LobbyOpenTarget LobbyOpenTarget { get; init; }

            public static BattleToLobbyModel From(LobbyBattleSection section) => new()
            {
                LevelContentId = section.LevelContentId,
                IsVictory = section.IsVictory,
                LevelPoints = section.LevelPoints,
                PerfectMovesCount = section.PerfectMovesCount,
                Money = section.Money,
                LobbyOpenTarget = section.LobbyOpenTarget,
            };
        }

        /// <summary>The old tutorial battle's empty marker.</summary>
        public sealed class TutorToLobbyModel;

        /// <summary>What a match hands back: the battle-pass points won and the result (Victory 0, Defeat 1, Draw 2).</summary>
        public sealed class PvPToLobbyModel
        {
            public int RewardAmount { get; init; }

            public int BattleResult { get; init; }
        }
    }
}
