/*
 * Assembles a header menu for tests, together with the user, content, stamina and event services
 * it reads. The constructor first shapes the content and the user's state, then builds the
 * services and the view over them; the header is bound only when Init is called. Tests then change
 * state through SetMoney or Open, move time with Step or Run, and read the results from the header
 * or from ShopOpenings. Two sets of clocks exist, one in the UI fixture and one in the service
 * fixture, and Step keeps them together.
 */
using Platform.UI;
using R3;
using Tests.Services;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Tests.ui.header;

// Windows named like the game's: the header's lists know windows by class name.
internal sealed class HubMainWindow : SpyWindow<HubMainWindow.Model>
{
    /// <summary>
    /// Empty because opening a window needs just a model type; Open creates it with its
    /// parameterless constructor.
    /// </summary>
    public sealed class Model;
}

internal sealed class ShopWindow : SpyWindow<ShopWindow.Model>
{
    public sealed class Model;
}

internal sealed class BattlePassWindow : SpyWindow<BattlePassWindow.Model>
{
    public sealed class Model;
}

internal sealed class QuestionDialog : SpyWindow<QuestionDialog.Model>
{
    public sealed class Model;
}

/// <summary>The header over a window service, with the services over a small game design; one clock drives both.</summary>
internal sealed class HeaderRig : IDisposable
{
    /// <summary>
    /// In milliseconds, so one minute. The constructor writes it into the content settings as the
    /// time left at which an event counts as ending soon.
    /// </summary>
    public const long Threshold = 60_000;
    /// <summary>
    /// One day before the fixture's start time, so an event with a positive time left is already
    /// running when a test begins.
    /// </summary>
    public static readonly DateTime EventStart = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start).UtcDateTime.AddDays(-1);

    private readonly CompositeDisposable _group = new();

    /// <summary>
    /// A null eventLeftMs means no event at all. Otherwise the event finishes that many
    /// milliseconds after the fixture's start: 30_000 falls inside the 60_000 threshold, 90_000
    /// outside it.
    /// </summary>
    public HeaderRig(bool tutorialCompleted = true, int stamina = 10, long? eventLeftMs = null)
    {
        Ui = new UiFixture(templates: [WindowTemplate.For<HubMainWindow>(), WindowTemplate.For<ShopWindow>(), WindowTemplate.For<BattlePassWindow>(), WindowTemplate.For<QuestionDialog>()]);
        Services.Content.Settings!.eventWarningTimeLeftThresholdMs = Threshold;
        Services.SetStamina(stamina, ServiceFixture.Start);
        Services.Apply(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted } });
        if (eventLeftMs is { } left)
        {
            Event = new EventSettingsContent
            {
                startTime = EventStart,
                finishTime = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start + left).UtcDateTime,
                scoreRewards = [],
                perfectRewards = [],
                trackRewards = [],
            };
            Services.Content.Events!.Add(Event);
            // The user's entry carries the event's start time in Unix milliseconds, the same
            // instant as startTime in the content, which is what ties the two together.
            Services.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ContentStorageExtensions.ToUnixMs(EventStart) }] } });
        }
        Stamina = Services.Stamina();
        Events = new EventService(Services.User, Services.Content, Services.Requests, Services.Clock, Services.Time);
        Header = new HeaderMenuView(Ui.Canvas.Root, Ui.Windows);
    }

    public UiFixture Ui { get; }

    public ServiceFixture Services { get; } = new();

    public StaminaService Stamina { get; }

    public EventService Events { get; }

    public EventSettingsContent? Event { get; }

    public HeaderMenuView Header { get; }

    public UserModel User => Services.User;

    public List<(string Category, string Source, bool Displacing)> ShopOpenings { get; } = [];

    /// <summary>
    /// Read in Init and not in the constructor, so an object initializer can still set it. When
    /// false the header gets null in place of the shop callback.
    /// </summary>
    public bool WithShop { get; init; } = true;

    public IDisposable Init()
    {
        var group = Header.Init(new HeaderMenuView.Model(Stamina, null, Events, User, Services.Content, HasLobbyNavigation: true, [],
            WithShop ? (category, source, displacing) => ShopOpenings.Add((category, source, displacing)) : null));
        // The rig keeps the group too, so a test may dispose the returned one early or leave it to
        // Dispose.
        _group.Add(group);
        return group;
    }

    public void Open<TModel>()
        where TModel : class, new() => Ui.Windows.Open(new TModel());

    public void SetMoney(int amount) => Services.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = amount }] } });

    /// <summary>Moves both clocks, then runs one frame of the UI and of the services.</summary>
    public void Step(double seconds)
    {
        // Service time moves before the service frame, so frame-driven work sees the new time; the
        // UI steps last, after the services have reacted.
        Services.Time.Advance(TimeSpan.FromSeconds(seconds));
        Services.Frames.Advance();
        Ui.Step(seconds);
    }

    public void Run(double seconds, double frame = 1.0 / 60)
    {
        // Rounded to whole frames, so 0.5 seconds at 1/60 is 30 steps, and a span shorter than
        // half a frame runs none.
        var steps = (int)Math.Round(seconds / frame);
        for (var i = 0; i < steps; i++)
            Step(frame);
    }

    public void Dispose()
    {
        // The header's subscriptions end before the UI they act on is torn down.
        _group.Dispose();
        Ui.Dispose();
    }
}
