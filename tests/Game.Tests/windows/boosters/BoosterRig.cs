/*
 * Builds the booster and event-end windows for tests on top of a SoloBattleRig, which supplies the
 * user, content, clock, views and window service. The constructor wires the badges, the reward
 * view factory and the resolver to that rig, with callbacks that append to lists, so a test reads
 * shop visits and analytics back as plain tuples. A test seeds the user with Hold or Run where it
 * needs boosters, opens a window from Resolver, steps time with Frames or Seconds and then checks
 * Top.
 */
using Platform.Scenes;
using R3;
using Tests.Battle.State;
using Tests.Data.Network;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace Tests.Windows.Boosters;

/// <summary>
/// The shipped content on a headless loop with the real window service (the solo battle's rig), the booster badges
/// over its profile, the booster and event-end windows' resolver, and a shop that records its visits.
/// </summary>
internal sealed class BoosterRig : IDisposable
{
    private readonly CompositeDisposable _group = new();

    /// <summary>
    /// Pause, Pool and the recording lists have property initialisers, which run before this body,
    /// so the wiring below can already use them.
    /// </summary>
    public BoosterRig(bool tutorialCompleted = true)
    {
        Solo = new SoloBattleRig(tutorialCompleted);
        var user = Solo.User;
        Badges = new GameNotificationsController(Pause,
        [
            new BoosterGameNotificationHandler(user),
            new BoosterItemGameNotificationHandler(user),
        ], new LocalGameNotificationStorage(new InMemoryPreferences()));
        _group.Add(Badges.Init());
        RewardViews = new SceneObject("Root").AddComponent<RewardViewFactory>();
        RewardViews.Dependencies = Solo.Views;
        _group.Add(RewardViews.Init(Unit.Default));
        Resolver = new WindowsResolver(() => { })
        {
            BoosterService = Solo.Boosters,
            GameNotificationsController = Badges,
            BoosterWindowsDependencies = new BoosterWindowsDependencies
            {
                Views = Solo.Views,
                User = user,
                Pool = Pool,
                ShopWindow = (category, source) =>
                {
                    // The visit is recorded and null is returned, so this callback supplies no
                    // shop window.
                    ShopVisits.Add((category, source));
                    return null;
                },
            },
            EventEndWindowsDependencies = new EventEndWindowsDependencies
            {
                Content = Solo.Content,
                RewardModels = new RewardModelFactory(Solo.Content),
                RewardViews = () => RewardViews,
                MoneyReward = (source, subSource, amount) => MoneyEvents.Add((source, subSource, amount)),
                BoosterDrop = (boosterId, source) => BoosterEvents.Add((boosterId, source)),
            },
        };
        // Routes the solo rig's inventory request through this resolver, so the window it opens
        // lands on the same window service that Top reads.
        Solo.OpenBoosterInventory = skillId => Solo.Windows.Open(Resolver.GetBoosterInventoryWindowModel(skillId));
    }

    public SoloBattleRig Solo { get; }

    public UserModel User => Solo.User;

    public ContentStorage Content => Solo.Content;

    public Subject<bool> Pause { get; } = new();

    public GameNotificationsController Badges { get; }

    public IGamePool Pool { get; } = new GamePoolWrapper();

    public RewardViewFactory RewardViews { get; }

    public WindowsResolver Resolver { get; }

    public List<(ShopCategoryType Category, string Source)> ShopVisits { get; } = [];

    public List<(string Source, string SubSource, int Amount)> MoneyEvents { get; } = [];

    public List<(string BoosterId, string Source)> BoosterEvents { get; } = [];

    /// <summary>
    /// Comes from the solo rig's clock, so a booster given this as its creation time has just
    /// started by the rig's own time.
    /// </summary>
    public long Now => Solo.Clock.GetTimeMs();

    public void Hold(params (string Id, int Amount)[] boosters) => User.FillWithData(new UserModelPatch
    {
        boosterInventory = new UserBoosterInventoryPatch { items = [.. boosters.Select(b => new UserBoosterInventoryPatch.Item { id = b.Id, amount = b.Amount })] },
    });

    /// <param name="boosters">Each booster with its creation time and uses spent.</param>
    public void Run(params (string Id, long CreationTime, int Counter)[] boosters) => User.FillWithData(new UserModelPatch
    {
        boosterActive = new UserBoosterActivePatch { items = [.. boosters.Select(b => new UserBoosterActivePatch.Item { id = b.Id, creationTime = b.CreationTime, counter = b.Counter })] },
    });

    public T? Top<T>() where T : WindowBase => Solo.Top<T>();

    public void Frames(int count) => Solo.Frames(count);

    public void Seconds(double seconds) => Solo.Seconds(seconds);

    public void Dispose()
    {
        // The badges and reward views go first, because they were built on the user and views of
        // the solo rig.
        _group.Dispose();
        Solo.Dispose();
    }
}
