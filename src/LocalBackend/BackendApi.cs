using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The game backend: one POST per request name, JSON in and out, bearer tokens on all but <c>login</c>.</summary>
public sealed partial class BackendApi
{
    /// <summary>Every request name of the backend API; the ones without a rule here answer "not implemented".</summary>
    public static readonly IReadOnlyList<string> AllRequestNames =
    [
        "login", "get_user_model", "set_user_model", "send_gesture_data", "get_gesture_data",
        "bind_social_user", "unbind_social_user", "check_social_user", "apply_social_user", "revert_social_user",
        "matchmaker_request", "matchmaker_cancel", "hub_equip_item", "shop_item_buy", "shop_offer_update",
        "tutorial_complete", "event_set_result", "event_get_reward", "event_get_instant_reward", "event_get_board",
        "user_drop", "level_start", "booster_apply", "quest_complete", "battle_pass_start_level",
        "battle_pass_add_points", "battle_pass_get_reward", "get_time", "name_change", "get_name",
        "pin_craft", "pin_dissolve", "pin_equip", "pin_unequip",
    ];

    public const int MaxNameLength = 24;
    private const int MaxRequestNameLength = 64;

    /// <summary>The refusal of a token whose day is over; the game signs in again when it reads it.</summary>
    public const string ExpiredTokenMessage = "The access token has expired; sign in again.";
    public const int MaxGesturePageSize = 1000;

    /// <summary>The longest profile an upload may store, in characters of compact JSON: many times a full profile.</summary>
    public const int MaxProfileSize = 256 * 1024;

    private readonly ProfileStore _profiles;
    private readonly ContentLibrary _content;
    private readonly StandInSignIn? _signIn;
    private readonly TimeProvider _time;
    private readonly TokenStore<string> _sessions;
    private readonly Dictionary<string, Func<Call, IResult>> _handlers;

    public BackendApi(ProfileStore profiles, ContentLibrary content, StandInSignIn? signIn, TimeProvider time, TimeSpan? accessTokenLifetime = null)
    {
        _sessions = new TokenStore<string>(time, accessTokenLifetime ?? TimeSpan.FromDays(1));
        _profiles = profiles;
        _content = content;
        _signIn = signIn;
        _time = time;
        _handlers = new Dictionary<string, Func<Call, IResult>>(StringComparer.Ordinal)
        {
            ["get_user_model"] = GetUserModel,
            ["set_user_model"] = SetUserModel,
            ["get_time"] = _ => Wire.Json(new JObject { ["time"] = Now() }),
            ["name_change"] = ChangeName,
            ["get_name"] = call => Wire.Json(new JObject { ["name"] = call.Profile["name"]?.DeepClone() ?? "" }),
            ["user_drop"] = DropUser,
            ["level_start"] = StartLevel,
            ["booster_apply"] = ApplyBooster,
            ["event_set_result"] = SetEventResult,
            ["event_get_reward"] = GetEventReward,
            ["event_get_instant_reward"] = GetEventInstantReward,
            ["event_get_board"] = GetEventBoard,
            ["send_gesture_data"] = SendGestureData,
            ["get_gesture_data"] = GetGestureData,
            ["bind_social_user"] = BindSocialUser,
            ["unbind_social_user"] = UnbindSocialUser,
            ["check_social_user"] = CheckSocialUser,
            ["apply_social_user"] = ApplySocialUser,
            ["revert_social_user"] = RevertSocialUser,
            ["pin_craft"] = CraftPin,
            ["pin_dissolve"] = DissolvePin,
            ["pin_equip"] = EquipPin,
            ["pin_unequip"] = UnequipPin,
            ["hub_equip_item"] = EquipHubItem,
            ["quest_complete"] = CompleteQuest,
            ["tutorial_complete"] = CompleteTutorial,
            ["battle_pass_start_level"] = StartBattlePassLevel,
            ["battle_pass_add_points"] = AddBattlePassPoints,
            ["battle_pass_get_reward"] = GetBattlePassReward,
            ["shop_item_buy"] = BuyShopItem,
            ["shop_offer_update"] = UpdateShopOffers,
            ["matchmaker_request"] = RequestMatch,
            ["matchmaker_cancel"] = CancelMatch,
        };
    }

    /// <summary>The request names this backend answers with a rule of its own; every other name answers "not implemented".</summary>
    public IReadOnlyCollection<string> RuledRequestNames => ["login", .. _handlers.Keys];

    /// <summary>One authorised request: its body and the caller's stored profile.</summary>
    private sealed record Call(string ProfileId, JObject Profile, JObject Body)
    {
        /// <summary>The body's fields by wire type; a mistyped one ends the request with a 400 error.</summary>
        public required RequestFields Fields { get; init; }
    }

    public void Map(IEndpointRouteBuilder app, string prefix) =>
        app.MapPost($"{prefix}/{{name}}", async (string name, HttpRequest request) => await HandleAsync(name, request));

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.Ordinal) ? header[scheme.Length..].Trim() : null;
    }

    private async Task<IResult> HandleAsync(string name, HttpRequest request)
    {
        if (!AllRequestNames.Contains(name))
            return Wire.Error(StatusCodes.Status404NotFound, name.Length > MaxRequestNameLength ? "Unknown request: the name is too long." : $"Unknown request '{name}'.");
        var (body, refusal) = await Wire.ReadBodyAsync(request, name);
        if (body == null)
            return refusal!;
        var token = BearerToken(request);
        // The clock reads no profile: it answers at once, whatever queues behind the rules.
        if (name == "get_time")
        {
            return _sessions.HasExpired(token) ? Wire.Error(StatusCodes.Status401Unauthorized, ExpiredTokenMessage)
                : _sessions.TryGet(token, out _) ? Wire.Json(new JObject { ["time"] = Now() })
                : Wire.Error(StatusCodes.Status401Unauthorized, "Missing or unknown access token.");
        }
        try
        {
            if (name == "login")
            {
                // Two first sign-ins of one device make one profile.
                string[] device = [DeviceKey(Peek(body, "context_id"))];
                using (await _locks.TakeAsync(device, request.HttpContext.RequestAborted))
                    return await RunAsOneAsync(() => Login(new RequestFields(name, body)), device, request.HttpContext.RequestAborted);
            }
            if (_sessions.HasExpired(token))
                return Wire.Error(StatusCodes.Status401Unauthorized, ExpiredTokenMessage);
            if (!_sessions.TryGet(token, out var profileId))
                return Wire.Error(StatusCodes.Status401Unauthorized, "Missing or unknown access token.");
            // Each rule reads, changes and saves a profile: one at a time per player, so two devices of one account never
            // lose an update, while other players' requests run meanwhile. The waits are asynchronous and hold no thread.
            while (true)
            {
                var keys = LockKeys(name, profileId, body);
                using (await _locks.TakeAsync(keys, request.HttpContext.RequestAborted))
                {
                    // The other player a request touches was looked up before its locks: look again now they are held.
                    if (!keys.SequenceEqual(LockKeys(name, profileId, body)))
                        continue;
                    if (BeforeRule != null)
                        await BeforeRule(name, profileId);
                    return await RunAsOneAsync(() => Run(name, profileId, body), keys, request.HttpContext.RequestAborted);
                }
            }
        }
        catch (BadRequestException e)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, e.Message);
        }
        catch (StoreConflictException e)
        {
            return Wire.Error(StatusCodes.Status409Conflict, e.Message);
        }
        catch (Exception e)
        {
            // A fault of ours, such as a stored value of an unexpected shape: say so in the envelope, never an empty 500.
            return Wire.Error(StatusCodes.Status500InternalServerError, $"The local backend could not answer {name}: {e.Message}");
        }
    }

    private IResult Run(string name, string profileId, JObject body)
    {
        if (_profiles.Get(profileId) is not { } profile)
            return Wire.Error(StatusCodes.Status401Unauthorized, "Missing or unknown access token.");
        if (!_handlers.TryGetValue(name, out var handler))
            return Wire.Error(StatusCodes.Status501NotImplemented, $"Request '{name}' is not implemented by the local backend.");
        return handler(new Call(profileId, profile, body) { Fields = new RequestFields(name, body) });
    }

    /// <summary>Awaited before each rule runs, with the request's name and player and their locks held; tests hold a request there.</summary>
    public Func<string, string, Task>? BeforeRule { get; init; }

    private readonly KeyedLocks _locks = new();

    // As many rules at work as there are cores: the rest wait their turn without a thread, so the thread pool's queue
    // stays short and what needs no rule (the clock, /health) answers at once even under load.
    private readonly SemaphoreSlim _running = new(Math.Max(4, Environment.ProcessorCount));

    /// <summary>
    /// Runs a request's rule once a slot among the rules running at once is free, its writes as one transaction: a
    /// refusal or a fault halfway leaves nothing half done.
    /// </summary>
    private async Task<IResult> RunAsOneAsync(Func<IResult> rule, IReadOnlyList<string> keys, CancellationToken aborted)
    {
        await _running.WaitAsync(aborted);
        try
        {
            return await _profiles.InTransactionAsync(rule, Succeeded, keys);
        }
        finally
        {
            _running.Release();
        }
    }

    /// <summary>
    /// What a request keeps to itself while it runs: its player; a name it takes; a linked account it binds, with the
    /// profile that account is linked to now. Sorted, so equal sets compare equal.
    /// </summary>
    private List<string> LockKeys(string name, string profileId, JObject body)
    {
        var keys = new List<string> { ProfileKey(profileId) };
        if (name == "name_change" && Peek(body, "name") is { } wanted)
            keys.Add("name:" + StoreDialect.FoldedName(wanted.Trim()));
        if (name is "bind_social_user" or "apply_social_user" or "revert_social_user"
            && SocialKinds.TryParse(Peek(body, "auth_type"), out var kind) && Peek(body, "auth_id") is { Length: > 0 } socialId)
        {
            keys.Add($"social:{kind}:{socialId}");
            if (_profiles.ProfileIdOfSocial(kind, socialId) is { } owner)
                keys.Add(ProfileKey(owner));
        }
        return keys.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }

    private static string ProfileKey(string profileId) => "profile:" + profileId;

    private static string DeviceKey(string? deviceId) => "device:" + deviceId;

    /// <summary>A text field as sent, or null; the rule itself refuses a mistyped one.</summary>
    private static string? Peek(JObject body, string field) => body[field] is JValue { Type: JTokenType.String } text ? (string?)text : null;

    private static bool Succeeded(IResult result) => result is not IStatusCodeHttpResult { StatusCode: >= 400 };

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private IResult Login(RequestFields fields)
    {
        var deviceId = fields.Text("context_id");
        var kind = fields.Text("context_type");
        fields.Text("context_version");
        var clientDefault = fields.Object("context_default");
        if (string.IsNullOrWhiteSpace(deviceId))
            return Wire.Error(StatusCodes.Status400BadRequest, "login needs a context_id.");
        if (kind != "device")
            return Wire.Error(StatusCodes.Status400BadRequest, $"Sign-in kind '{kind}' is not supported; sign in with the device.");
        var profileId = _profiles.ProfileIdOfDevice(deviceId) ?? CreateProfile(deviceId, clientDefault);
        return Wire.Json(new JObject { ["access_token"] = _sessions.Issue(profileId) });
    }

    private string CreateProfile(string deviceId, JObject? clientDefault)
    {
        var profile = _content.StartingProfile();
        if (!profile.HasValues && clientDefault != null)
            profile = (JObject)clientDefault.DeepClone();
        var profileId = Guid.NewGuid().ToString("N");
        profile["_id"] = profileId;
        profile["version"] = "1";
        profile["creation"] = Now();
        profile["deviceIds"] = new JArray(deviceId);
        profile.Remove("duels");
        // A client's default profile holds nothing of the server's own notes (a started match, a granted reward).
        profile.Remove(ServerStateMember);
        _profiles.Save(profileId, profile);
        _profiles.BindDevice(deviceId, profileId);
        return profileId;
    }

    private IResult GetUserModel(Call call)
    {
        RenewDueOffers(call);
        return Wire.Json(Visible(WithRunningEvent(call)));
    }

    /// <summary>Stores uploads as sent (the develop cheat panel's grants); the host sets it from its options.</summary>
    public bool TrustProfileUploads { get; init; }

    /// <summary>
    /// The client sends its whole profile after every change. What the server owns (identity, devices, social links,
    /// the name, which changes only through name_change) stays the server's; so do the sections only request replies
    /// change, and the rest is checked against the client's own rules (<see cref="UploadRules"/>).
    /// </summary>
    private IResult SetUserModel(Call call)
    {
        if (call.Fields.Object("patch") is not { } patch)
            return Wire.Error(StatusCodes.Status400BadRequest, "set_user_model needs a patch object.");
        if (ProfileRefusal(patch) is { } refusal)
            return Wire.Error(StatusCodes.Status400BadRequest, $"set_user_model refuses the profile: {refusal}");
        JObject updated;
        try
        {
            updated = TrustProfileUploads ? (JObject)patch.DeepClone() : Uploads.Merge(call.Profile, patch);
        }
        catch (UploadRefusedException e)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, $"set_user_model refuses the profile: {e.Message}");
        }
        foreach (var owned in new[] { "_id", "version", "creation", "deviceIds", "social", "name" })
        {
            if (call.Profile[owned] is { } kept)
                updated[owned] = kept.DeepClone();
            else
                updated.Remove(owned);
        }
        if (TrustProfileUploads)
        {
            if (call.Profile[ServerStateMember] is { } state)
                updated[ServerStateMember] = state.DeepClone();
            else
                updated.Remove(ServerStateMember);
        }
        updated.Remove("duels");
        _profiles.Save(call.ProfileId, updated);
        return Wire.Json(new JObject());
    }

    private UploadRules? _uploads;

    private UploadRules Uploads => _uploads ??= new UploadRules(_content, Rules, level => NewbieEvents().Max(e => Scores.MaxScore(level, e)));

    /// <summary>Why an uploaded profile cannot be stored: too large, a number that is not finite, or an amount that is not a whole number of 0 or more.</summary>
    private static string? ProfileRefusal(JObject patch)
    {
        var size = patch.ToString(Newtonsoft.Json.Formatting.None).Length;
        if (size > MaxProfileSize)
            return $"it is {size} characters long; a profile holds at most {MaxProfileSize}.";
        foreach (var value in patch.Descendants().OfType<JValue>())
        {
            if (value.Type == JTokenType.Float && !double.IsFinite(Convert.ToDouble(value.Value, System.Globalization.CultureInfo.InvariantCulture)))
                return $"{value.Path} is {value}; a number must be finite.";
            if (value.Parent is JProperty { Name: var member } && (member == "amount" || member.EndsWith("Amount", StringComparison.Ordinal))
                && !(value.Type == JTokenType.Integer && value.Value is long amount && amount is >= 0 and <= int.MaxValue))
                return $"{value.Path} is {value.ToString(Newtonsoft.Json.Formatting.None)}; an amount is a whole number from 0 to {int.MaxValue}.";
        }
        return null;
    }

    // The names the client itself never offers: its placeholders and the name the profile already has.
    private static readonly string[] ReservedNames = ["default_name", "Enter username"];

    private IResult ChangeName(Call call)
    {
        var name = call.Fields.Text("name")?.Trim() ?? "";
        if (name.Length == 0 || name.Length > MaxNameLength)
            return Wire.Error(StatusCodes.Status400BadRequest, $"A name has 1 to {MaxNameLength} characters.");
        if (name.Any(char.IsControl))
            return Wire.Error(StatusCodes.Status400BadRequest, "A name has no control characters.");
        if (ReservedNames.Contains(name, StringComparer.Ordinal) || string.Equals(name, (string?)call.Profile["name"], StringComparison.Ordinal)
            || _profiles.IsNameTaken(name, call.ProfileId))
            return Wire.Json(new JObject { ["isAvailable"] = false });
        call.Profile["name"] = name;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["isAvailable"] = true, ["diff"] = new JObject { ["name"] = name } });
    }

    private IResult DropUser(Call call)
    {
        _profiles.Delete(call.ProfileId);
        _sessions.RevokeWhere(id => id == call.ProfileId);
        return Wire.Json(new JObject());
    }

    /// <summary>
    /// Starting an open level (see <see cref="LevelStartRefusal"/>) spends its stamina cost (none while a Tirelessness
    /// booster still runs) and one use of each counted booster, and opens one result for it; a profile without stamina
    /// has none to spend.
    /// </summary>
    private IResult StartLevel(Call call)
    {
        var levelId = call.Fields.Text("level_id");
        var level = levelId == null ? null : _content.FindItem("Levels", levelId);
        if (level == null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"Unknown level '{levelId}'.");
        if (LevelStartRefusal(call.Profile, levelId!) is { } refusal)
            return Refuse(refusal);
        var diff = new JObject();
        var cost = IsTirelessnessRunning(call.Profile) ? 0 : (int?)level["staminaRequiredAmount"] ?? 0;
        if (cost > 0)
        {
            var stamina = call.Profile["stamina"] as JObject;
            var amount = stamina?["amount"] is JValue { Type: JTokenType.Integer } stored ? (int)stored : 0;
            if (stamina == null || amount < cost)
                return Wire.Error(StatusCodes.Status400BadRequest, $"Not enough stamina: {amount} of {cost}.");
            stamina["amount"] = amount - cost;
            diff["stamina"] = stamina.DeepClone();
        }
        SpendCountedBoosters(call.Profile, diff);
        _profiles.Save(call.ProfileId, call.Profile);
        _profiles.OpenLevelStart(call.ProfileId, levelId!, PlayNow());
        return Wire.Json(new JObject { ["diff"] = diff.HasValues ? diff : null });
    }

    /// <summary>
    /// Why the level cannot start now, or null when it can: every level of the running event's road map is open; a
    /// tutorial level is open while the hub tutorial runs and its newbie event has not begun, a newbie-event level
    /// while that event runs; nothing else is.
    /// </summary>
    private string? LevelStartRefusal(JObject profile, string levelId)
    {
        if (RunningEvent() is { } running && LevelIds(running["levels"]).Contains(levelId, StringComparer.Ordinal))
            return null;
        var tutorial = profile["tutorial"] as JObject;
        var completed = tutorial?["isTutorialCompleted"] is JValue { Type: JTokenType.Boolean, Value: true };
        var newbieStarted = tutorial?["isNewbieEventsStarted"] is JValue { Type: JTokenType.Boolean, Value: true };
        var settings = _content.TryGet("TutorialSettings", out var data) ? data as JObject : null;
        if (!completed && !newbieStarted && LevelIds(settings?["levels"]).Contains(levelId, StringComparer.Ordinal))
            return null;
        if (!completed && newbieStarted && LevelIds(settings?["levelsForNewbieEvent"]).Contains(levelId, StringComparer.Ordinal))
            return null;
        return $"Level '{levelId}' is not open: it is in neither the running event's road map nor the tutorial's current levels.";
    }

    private static IEnumerable<string?> LevelIds(JToken? entries) =>
        (entries as JArray ?? []).OfType<JObject>().Select(e => (string?)e["levelId"]);

    /// <summary>Limits of recorded gesture data; the host sets them from its options.</summary>
    public GestureLimits GestureLimits { get; init; } = new();

    /// <summary>Stores the containers, within the size of one upload and of what one player may keep.</summary>
    private IResult SendGestureData(Call call)
    {
        if (call.Fields.Objects("gestures") is not { } gestures)
            return Wire.Error(StatusCodes.Status400BadRequest, "send_gesture_data needs a gestures list.");
        var bodies = gestures.Select(g => g.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        var size = bodies.Sum(b => (long)System.Text.Encoding.UTF8.GetByteCount(b));
        if (size > GestureLimits.UploadBytes)
            return Wire.Error(StatusCodes.Status413PayloadTooLarge, $"send_gesture_data carries {size} bytes; one upload holds at most {GestureLimits.UploadBytes}.");
        var stored = _profiles.GestureBytesOf(call.ProfileId);
        if (stored + size > GestureLimits.PlayerBytes)
            return Wire.Error(StatusCodes.Status413PayloadTooLarge,
                $"send_gesture_data would keep {stored + size} bytes of this player's gestures; a player keeps at most {GestureLimits.PlayerBytes}.");
        _profiles.AddGestures(call.ProfileId, bodies);
        return Wire.Json(new JObject());
    }

    /// <summary>One page of everyone's containers: at most page_size of them, and no more bytes than a page holds.</summary>
    private IResult GetGestureData(Call call)
    {
        var pageIndex = call.Fields.Int("page_index", 0) ?? 0;
        var pageSize = call.Fields.Int("page_size", 1, MaxGesturePageSize)
            ?? throw new BadRequestException($"get_gesture_data needs page_size from 1 to {MaxGesturePageSize}.");
        return Wire.Json(new JObject { ["gesture_datas"] = _profiles.GetGestures(pageIndex, pageSize, GestureLimits.PageBytes) });
    }
}

/// <summary>How much recorded gesture data the backend takes and hands out, in bytes of compact JSON.</summary>
public sealed record GestureLimits
{
    /// <summary>One send_gesture_data.</summary>
    public long UploadBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>Everything one player keeps.</summary>
    public long PlayerBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>One page of get_gesture_data.</summary>
    public long PageBytes { get; init; } = 4 * 1024 * 1024;
}
