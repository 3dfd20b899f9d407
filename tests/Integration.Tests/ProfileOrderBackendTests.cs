/*
 * Runs the client's NetworkService and UserModel against a local backend while OvertakingNetwork
 * changes the order in which requests leave. Request puts each call in a waiting list and Next
 * sends them singly, with uploads held back for a turn. Rig builds and signs in such a client. The
 * tests make calls close together, wait until the client is idle, and check that the local model
 * and the server's profile agree and that no error was reported.
 */
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Loop;
using R3;
using Tests.Data.Network;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>Profile uploads and rule requests against the local backend, over a network where a later request overtakes a slow upload.</summary>
public class ProfileOrderBackendTests
{
    /// <summary>
    /// The backend's clock is fixed at this instant, so the tests do not depend on the day they
    /// run.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The worst order a real network allows, made repeatable: requests reach the server one at a time, and an upload
    /// waits one main-thread turn before it leaves, so a request made in that turn reaches the server ahead of it.</summary>
    private sealed class OvertakingNetwork(INetworkRequestBuilder inner, IMainThreadQueue queue) : INetworkRequestBuilder
    {
        /// <summary>
        /// The list is in sending order. Requests that may leave stand ahead of held uploads, so
        /// Next has to look only at the first entry.
        /// </summary>
        private readonly LinkedList<Item> _waiting = new();
        /// <summary>
        /// True from just before a request is sent until its reply arrives, which keeps a second
        /// one from being sent meanwhile.
        /// </summary>
        private bool _busy;

        private sealed class Item(string api, string verb, Dictionary<string, string>? headers, string? data)
        {
            public string Api { get; } = api;
            public string Verb { get; } = verb;
            public Dictionary<string, string>? Headers { get; } = headers;
            public string? Data { get; } = data;
            public bool Held { get; set; }
            /// <summary>
            /// The caller gets this at once, and it is completed only when the server has answered.
            /// </summary>
            public PendingResult<NetworkResponse> Reply { get; } = new();
        }

        public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data)
        {
            var item = new Item(api, verb, headers, data);
            if (api.EndsWith("/set_user_model", StringComparison.Ordinal))
            {
                item.Held = true;
                // Uploads go to the end, so they keep their order among themselves.
                _waiting.AddLast(item);
                // The release runs on a later turn of the main-thread queue. It has to call Next
                // itself, since no other request may be there to start the sending.
                queue.Post(() =>
                {
                    item.Held = false;
                    Next();
                });
            }
            else
            {
                // The new request goes in front of the first upload still held, but not in front
                // of one already released. With upload A released and upload B held, the order
                // becomes A, the request, B.
                var firstHeld = _waiting.First;
                while (firstHeld != null && !firstHeld.Value.Held)
                    firstHeld = firstHeld.Next;
                if (firstHeld == null)
                    _waiting.AddLast(item);
                else
                    _waiting.AddBefore(firstHeld, item);
            }
            Next();
            return item.Reply;
        }

        private void Next()
        {
            // An empty list gives a null node, which fails the pattern as well, so this one test
            // covers a request in flight, nothing waiting and a held upload in front.
            if (_busy || _waiting.First is not { Value.Held: false } node)
                return;
            var first = node.Value;
            _waiting.RemoveFirst();
            // This is set before the request is made, so a reply that comes during Subscribe can
            // clear it again.
            _busy = true;
            inner.Request(first.Api, first.Verb, first.Headers, first.Data).Subscribe(response =>
            {
                _busy = false;
                // The next waiting request leaves before the caller hears of this reply, so a
                // request made in the caller's handler cannot get ahead of one that was ready to
                // go.
                Next();
                first.Reply.Succeed(response);
            });
        }
    }

    /// <summary>A client of its own over the overtaking network, signed in as a new player, the server clock inside the event.</summary>
    private sealed class Rig : IAsyncDisposable
    {
        private Rig(ClientHarness harness, AwaitingNetworkClient backend, NetworkService network)
        {
            Harness = harness;
            Backend = backend;
            Network = network;
        }

        public ClientHarness Harness { get; }

        public AwaitingNetworkClient Backend { get; }

        public NetworkService Network { get; }

        /// <summary>
        /// Null until StartAsync has signed in and read the profile. The constructor is private, so
        /// tests receive a rig only after that.
        /// </summary>
        public UserModel User { get; private set; } = null!;

        public List<string> Errors { get; } = [];

        public static async Task<Rig> StartAsync()
        {
            var harness = await ClientHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
            await harness.BootAsync();
            // The harness must have booted first, because this second client uses its
            // configuration. Its requests still go through the harness's builder, only reordered
            // on the way.
            var backend = new AwaitingNetworkClient(new NetworkClient(harness.Configuration!.meta!, new OvertakingNetwork(harness.Builder, harness.Queue)));
            var rig = new Rig(harness, backend, new NetworkService(backend));
            // Subscribed before the sign-in, so an error during start-up is collected too.
            backend.ObserveError().Subscribe(rig.Errors.Add);
            await harness.AwaitAsync(rig.Network.Login(Guid.NewGuid().ToString(), AuthType.DeviceId, "1.0.0", harness.Content!.DefaultUser));
            var profile = await harness.AwaitAsync(rig.Network.GetModel());
            // The model and the service need each other, so the model is made with the service and
            // then handed back to it before the first patch is applied.
            rig.User = new UserModel(rig.Network);
            rig.Network.Inject(rig.User);
            await harness.AwaitAsync(rig.User.ApplyPatch(profile));
            // Work set off by the first patch ends here, so that a test starts with nothing in
            // flight.
            await rig.IdleAsync();
            return rig;
        }

        /// <summary>
        /// Waiting has to pump the main-thread queue, because held uploads are released only by
        /// turns of that queue.
        /// </summary>
        public Task IdleAsync() => Harness.Queue.PumpUntilAsync(() => !Backend.IsOperating.CurrentValue);

        public async Task<UserModelPatch> ServerAsync()
        {
            await IdleAsync();
            return await Harness.AwaitAsync(Network.GetModel());
        }

        public ValueTask DisposeAsync() => Harness.DisposeAsync();
    }

    private const string Level = "level_easy_1";

    private static int Tokens(UserModelPatch profile) => profile.moneys!.moneys!.Single(m => m.id == "tokens").amount;

    [Fact]
    public async Task Three_level_starts_each_called_as_the_last_is_answered_spend_every_use_of_a_counted_booster()
    {
        await using var rig = await Rig.StartAsync();
        await rig.Harness.AwaitAsync(rig.Network.BoosterApply("booster_inspiration"));
        await rig.IdleAsync();
        Assert.Equal(0, rig.User.BoosterActiveModel.Items.Single().Counter);

        var answered = 0;
        // The next start is called inside the handler of the last reply, the earliest possible
        // moment, when an upload caused by that reply may still be held. The calls stop at the
        // third answer.
        void Start() => rig.Network.StartLevel(Level).Subscribe(_ =>
        {
            if (++answered < 3)
                Start();
        });
        Start();
        await rig.Harness.Queue.PumpUntilAsync(() => answered == 3);
        var server = await rig.ServerAsync();

        // Three uses of three: used up on both sides, none lost to a late upload.
        Assert.Empty(rig.User.BoosterActiveModel.Items);
        // The server's list must be empty as well. A late upload carrying an older counter would
        // bring the booster back.
        Assert.Empty(server.boosterActive!.items!);
        Assert.Equal(rig.User.Stamina.Amount.CurrentValue, server.stamina!.amount);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public async Task A_local_money_change_followed_at_once_by_a_rule_request_keeps_both_changes()
    {
        await using var rig = await Rig.StartAsync();
        await rig.Harness.AwaitAsync(rig.User.ApplyPatch(new UserModelPatch
        {
            skills = new UserSkillsPatch { skills = [new() { id = "skill_earn", level = 5 }, new() { id = "skill_energy", level = 1 }, new() { id = "skill_health", level = 1 }] },
        }));
        await rig.Harness.AwaitAsync(rig.Network.StartLevel(Level));
        await rig.IdleAsync();
        // Read once the client is idle, so the sum below contains only the two changes made next.
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        // The patch is built from the current model and carries the whole money list, of which
        // only the tokens are raised.
        var raised = GameLoader.GetUserPatch(rig.User).moneys!;
        raised.moneys!.Single(m => m.id == "tokens").amount = tokens + 100;

        // This is not awaited before the rule request, so the upload is still held when that
        // request is made and reaches the server second.
        var upload = rig.User.ApplyPatch(new UserModelPatch { moneys = raised });
        var result = rig.Network.SetEventResult(7, 0, Level); // 4 tokens of level money at this earn level
        await rig.Harness.AwaitAsync(upload);
        await rig.Harness.AwaitAsync(result);
        var server = await rig.ServerAsync();

        // Both changes count: 100 from the local patch and 4 from the rule. An upload that
        // overwrote the rule's result would leave only the 100.
        Assert.Equal(tokens + 104, rig.User.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(tokens + 104, Tokens(server));
        Assert.Equal(7, server.events!.events!.Single().score);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public async Task Rule_requests_called_together_with_no_wait_all_land_on_the_server()
    {
        await using var rig = await Rig.StartAsync();
        var stamina = rig.User.Stamina.Amount.CurrentValue;
        var cost = rig.Harness.Content!.Levels!.Single(l => l.id == Level).staminaRequiredAmount;

        // ToList makes the three calls right here. Without it each call would be made inside the
        // loop below, after the wait for the one before.
        var starts = Enumerable.Range(0, 3).Select(_ => rig.Network.StartLevel(Level)).ToList();
        var score = rig.Network.SetEventResult(5, 0, Level);
        foreach (var start in starts)
            await rig.Harness.AwaitAsync(start);
        await rig.Harness.AwaitAsync(score);
        var server = await rig.ServerAsync();

        // Each start must be paid once, and the client and the server must reach the same amount
        // on their own sides.
        Assert.Equal(stamina - 3 * cost, rig.User.Stamina.Amount.CurrentValue);
        Assert.Equal(stamina - 3 * cost, server.stamina!.amount);
        Assert.Equal(5, server.events!.events!.Single().score);
        Assert.Empty(rig.Errors);
    }
}
