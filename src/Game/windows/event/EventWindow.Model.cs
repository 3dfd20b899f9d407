using Controllers.Hub;
using Controllers.Sound;
using R3;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;
using UserServices.Network;

namespace UI.Windows;

public sealed partial class EventWindow
{
    /// <summary>What the event window's tabs read beyond the model's own services; set once by the root.</summary>
    public sealed record Dependencies
    {
        public SoundsController? Sounds { get; init; }

        public Func<RewardModelFactory?> RewardModels { get; init; } = () => null;

        public Func<RewardViewFactory?> RewardViews { get; init; } = () => null;

        /// <summary>The context hints; none until they exist, and then nothing shows.</summary>
        public Func<IContextHints?> Hints { get; init; } = () => null;

        public IGamePool? Pool { get; init; }
    }

    /// <summary>The event window's services, and the data its tabs ask for; it keeps no state of its own.</summary>
    public sealed class Model(SkillsService skillsService, UserModel user, ContentStorage content, EventService eventService,
        Func<ILeaderboardSource> leaderboardSourceResolver, LevelsService levelsService, LobbyNavigationFactory? navigationFactory, EventTabType targetTab,
        AnalyticsWrapper? analyticsWrapper, GameNotificationsController? gameNotificationsController, Dependencies dependencies, WindowsResolver resolver)
    {
        /// <summary>The places the event window and the event-end window show on top.</summary>
        public const int TopPlaces = 3;

        public EventTabType TargetTab { get; } = targetTab;

        public AnalyticsWrapper? AnalyticsWrapper { get; } = analyticsWrapper;

        public SkillsService SkillsService { get; } = skillsService;

        public GameNotificationsController? GameNotificationsController { get; } = gameNotificationsController;

        public EventService EventService { get; } = eventService;

        public UserModel User { get; } = user;

        public ContentStorage Content { get; } = content;

        public LevelsService LevelsService { get; } = levelsService;

        public LobbyNavigationFactory? NavigationFactory { get; } = navigationFactory;

        public Dependencies Services { get; } = dependencies;

        public WindowsResolver Resolver { get; } = resolver;

        /// <summary>One card per level of the current event, in the list's own order; none without a current event.</summary>
        public IReadOnlyList<PreBattleLevelView.Model> GetLevelModels() =>
            (EventService.GetCurrentEventSettings()?.levels ?? [])
            .Where(l => l != null && !string.IsNullOrEmpty(l.levelId))
            .Select(l => new PreBattleLevelView.Model(l!.levelId!, LevelsService, Content))
            .ToList();

        /// <summary>The score, perfect and track goals, in that order; none without a current event.</summary>
        public IReadOnlyList<GoalProgressView.Model> GetGoalModels()
        {
            var raw = EventService.GetEventRawData();
            var settings = EventService.GetCurrentEventSettings();
            if (raw == null || settings == null)
                return [];
            var goals = new List<GoalProgressView.Model>();
            foreach (var type in (EventInstantRewardType[])[EventInstantRewardType.Score, EventInstantRewardType.Perfect, EventInstantRewardType.Track])
            {
                var canReward = EventService.CheckEventInstantReward(type, out var reward);
                var (current, list, title) = type switch
                {
                    EventInstantRewardType.Score => (raw.score, settings.scoreRewards, settings.scoreGoalTitleCode),
                    EventInstantRewardType.Perfect => (raw.perfects, settings.perfectRewards, settings.perfectGoalTitleCode),
                    _ => (raw.tracks?.Count ?? 0, settings.trackRewards, settings.trackGoalTitleCode),
                };
                var last = list?.LastOrDefault(r => r != null);
                goals.Add(new GoalProgressView.Model(type, canReward, current, reward?.threshold ?? 0, last?.threshold ?? 0, title ?? string.Empty,
                    reward?.impacts?.FirstOrDefault()?.impactId));
            }
            return goals;
        }

        /// <summary>The board of the moment, best first (equal scores keep the source's order), each row with its place.</summary>
        public Observable<IReadOnlyList<LeaderboardPlaceView.Model>> GetEventBoard() =>
            Observable.Defer(() => leaderboardSourceResolver().GetBoard())
                .Select(board => ToPlaces(board, EventService.GetCurrentEventSettings()));

        public static IReadOnlyList<LeaderboardPlaceView.Model> ToPlaces(IReadOnlyList<NetworkProtocol.EventUser?> board, EventSettingsContent? settings) =>
            board.Where(u => u != null).OrderByDescending(u => u!.score)
                .Select((u, i) => new LeaderboardPlaceView.Model(u, i, settings))
                .ToList();

        /// <summary>
        /// The rows for <paramref name="viewCount"/> row views: the top of the board while the player is near it, else the
        /// top places and the three rows around the player (the last three when the player is last).
        /// </summary>
        public static IReadOnlyList<T> CreateBoard<T>(IReadOnlyList<T> models, int viewCount, int topPlaces, Func<T, bool> isSelf)
        {
            var p = -1;
            for (var i = 0; i < models.Count; i++)
            {
                if (isSelf(models[i]))
                {
                    p = i;
                    break;
                }
            }
            if (p < viewCount - 1)
                return models.Take(Math.Max(viewCount, 0)).ToList();
            var result = new List<T>();
            if (topPlaces < viewCount)
                result.AddRange(models.Take(topPlaces));
            var around = p == models.Count - 1 ? Math.Max(models.Count - topPlaces, 0) : p - 1;
            result.AddRange(models.Skip(around).Take(topPlaces));
            return result;
        }

        public static IReadOnlyList<LeaderboardPlaceView.Model> CreateBoard(IReadOnlyList<LeaderboardPlaceView.Model> models, int viewCount, int topPlaces) =>
            CreateBoard(models, viewCount, topPlaces, m => m.Data?.self == true);

        /// <summary>Opens the level's pre-battle window over this one.</summary>
        public void StartLevel(string levelId) => NavigationFactory?.OpenPreBattleWindow(levelId);

        public Observable<Unit> TakeInstantReward(EventInstantRewardType type) => EventService.GetInstantReward(type);
    }
}
