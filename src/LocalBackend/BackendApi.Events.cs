using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    private static readonly string[] InstantRewardKinds = ["score", "perfect", "track"];
    private const int MaxBoardWithoutRoom = 1000;

    private ImpactGrants? _grants;

    private ImpactGrants Grants => _grants ??= new ImpactGrants(_content, Random.Shared);

    private ScoreBound? _scores;

    private ScoreBound Scores => _scores ??= new ScoreBound(_content);

    /// <summary>
    /// Adds a played level to the running event and credits the level money, priced here from the score. Each
    /// result takes one start of that level that has not posted yet, and the score is at most what the level can give.
    /// </summary>
    private IResult SetEventResult(Call call)
    {
        var score = call.Fields.Int("score", 0);
        var perfects = call.Fields.Int("perfects", 0);
        var levelId = call.Fields.Text("level_id");
        var level = levelId == null ? null : _content.FindItem("Levels", levelId);
        if (level == null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"Unknown level '{levelId}'.");
        var gestures = (level["gestures"] as JArray)?.Count ?? 0;
        if (score == null || perfects == null || perfects > gestures)
            return Wire.Error(StatusCodes.Status400BadRequest, $"event_set_result needs a score of 0 or more and 0 to {gestures} perfects.");
        var running = RunningEvent();
        if (running == null)
            return Wire.Error(StatusCodes.Status400BadRequest, "No event is running.");
        var max = Scores.MaxScore(level, running);
        if (score > max)
            return Wire.Error(StatusCodes.Status400BadRequest, $"A score of {score} is more than level '{levelId}' can give ({max}).");
        if (_profiles.OldestLevelStart(call.ProfileId, levelId!) is not { } start)
            return Wire.Error(StatusCodes.Status400BadRequest, $"No start of level '{levelId}' is waiting for its result.");
        // A result cannot come sooner than its battle could have played it; such a one keeps its start open.
        var playable = PlayableScore(level, start.OpenedAt, running);
        if (score > playable.Score || perfects > playable.Reached)
            return Wire.Error(StatusCodes.Status400BadRequest,
                $"A score of {score} with {perfects} perfects cannot be played {playable.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s after level '{levelId}' started: "
                + $"{playable.Reached} of {gestures} gestures have come up, for at most {playable.Score}.");
        // Everything that reads the stored profile comes before the start is taken, so a failure keeps the start.
        var entry = Participation(call.Profile, running);
        var totalScore = checked(((int?)entry["score"] ?? 0) + score.Value);
        var totalPerfects = checked(((int?)entry["perfects"] ?? 0) + perfects.Value);
        var money = Rules.LevelMoney(call.Profile, level, score.Value);
        if (!_profiles.CloseLevelStart(start.Seq))
            return Wire.Error(StatusCodes.Status400BadRequest, $"No start of level '{levelId}' is waiting for its result.");

        entry["score"] = totalScore;
        entry["perfects"] = totalPerfects;
        if (entry["tracks"] is not JArray tracks)
            entry["tracks"] = tracks = new JArray();
        tracks.Add(new JObject { ["id"] = (string?)level["trackId"] });
        ProfileRules.AddMoney(call.Profile, (string?)level["bonusMoneyId"] ?? "", money);

        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["events", "moneys"]) });
    }

    /// <summary>
    /// Settles the earliest ended event: the board, the place's finish rewards, the skills its reset settings take back
    /// with their rewards, and a place in the running event.
    /// </summary>
    private IResult GetEventReward(Call call)
    {
        var now = Now();
        var ended = Participations(call.Profile)
            .Where(p => (bool?)p["rewarded"] != true)
            .Select(p => (Entry: p, Event: EventAt((long?)p["time"] ?? 0)))
            .Where(p => p.Event != null && EventMs(p.Event, "finishTime") <= now)
            .OrderBy(p => (long?)p.Entry["time"] ?? 0)
            .FirstOrDefault();
        if (ended.Entry == null)
            return Wire.Error(StatusCodes.Status400BadRequest, "No ended event is waiting for its reward.");

        var board = Board(call.ProfileId, (long?)ended.Entry["time"] ?? 0);
        var place = board.FindIndex(u => (bool?)u["self"] == true);
        var changed = new HashSet<string>(StringComparer.Ordinal) { "events" };
        var granted = new JArray();
        if (ended.Event!["finishRewards"] is JArray finish && place >= 0 && place < finish.Count)
        {
            foreach (var impact in (finish[place]["impacts"] as JArray ?? []).OfType<JObject>())
            {
                var impactId = (string?)impact["impactId"] ?? "";
                if (Grants.Grant(call.Profile, impactId, changed))
                    granted.Add(impactId);
            }
        }
        var reset = ApplyResetSettings(call.Profile, ended.Event, changed);
        ended.Entry["rewarded"] = true;
        if (RunningEvent() is { } running)
            Participation(call.Profile, running);

        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject
        {
            ["reward"] = new JObject
            {
                ["board"] = new JObject { ["users"] = new JArray(board) },
                ["rewardImpacts"] = granted,
                ["resetImpacts"] = new JArray(reset),
            },
            ["diff"] = Sections(call.Profile, changed),
        });
    }

    /// <summary>Grants the next goal of one kind of the running event once its threshold is reached, in threshold order.</summary>
    private IResult GetEventInstantReward(Call call)
    {
        var kind = call.Fields.Text("type");
        if (kind == null || !InstantRewardKinds.Contains(kind, StringComparer.Ordinal))
            return Wire.Error(StatusCodes.Status400BadRequest, $"Unknown instant reward type '{kind}'; use score, perfect or track.");
        var running = RunningEvent();
        var entry = running == null ? null : Participations(call.Profile).FirstOrDefault(p => (long?)p["time"] == EventMs(running, "startTime"));
        if (running == null || entry == null)
            return Wire.Error(StatusCodes.Status400BadRequest, "No running event holds a result of this player.");

        var nextKey = kind + "NextRewardIndex";
        var next = (int?)entry[nextKey] ?? 0;
        var value = kind switch
        {
            "score" => (int?)entry["score"] ?? 0,
            "perfect" => (int?)entry["perfects"] ?? 0,
            _ => (entry["tracks"] as JArray)?.Count ?? 0,
        };
        var goals = (running[kind + "Rewards"] as JArray ?? []).OfType<JObject>().OrderBy(g => (int?)g["threshold"] ?? 0).ToList();
        if (next < 0 || next >= goals.Count || ((int?)goals[next]["threshold"] ?? 0) > value)
            return Wire.Error(StatusCodes.Status400BadRequest, $"The next {kind} goal is not reached.");

        var changed = new HashSet<string>(StringComparer.Ordinal) { "events" };
        foreach (var impact in (goals[next]["impacts"] as JArray ?? []).OfType<JObject>())
            Grants.Grant(call.Profile, (string?)impact["impactId"] ?? "", changed);
        entry[nextKey] = next + 1;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, changed) });
    }

    /// <summary>The running event's board; empty while no event runs.</summary>
    private IResult GetEventBoard(Call call)
    {
        var running = RunningEvent();
        var users = running == null ? [] : Board(call.ProfileId, EventMs(running, "startTime"));
        return Wire.Json(new JObject { ["board"] = new JObject { ["users"] = new JArray(users) } });
    }

    /// <summary>The profile with an entry in the running event, created and stored when missing, as the client expects one.</summary>
    private JObject WithRunningEvent(Call call)
    {
        if (RunningEvent() is not { } running)
            return call.Profile;
        var start = EventMs(running, "startTime");
        if (!Participations(call.Profile).Any(p => (long?)p["time"] == start))
        {
            Participation(call.Profile, running);
            _profiles.Save(call.ProfileId, call.Profile);
        }
        return call.Profile;
    }

    /// <summary>
    /// The player's room in that event, best score first (ties by name): the event's best local players and the
    /// player, then rivals up to the event's room size. The board is read from its indexed rows, never by profile.
    /// </summary>
    private List<JObject> Board(string selfId, long eventTime)
    {
        var settings = EventAt(eventTime);
        // An event the content no longer holds has no room size: its board is its players alone.
        var roomSize = settings == null ? MaxBoardWithoutRoom : Math.Max(1, (int?)settings["roomSize"] ?? 0);
        var rows = _profiles.Board(eventTime, roomSize).ToList();
        if (!rows.Any(r => r.Id == selfId) && _profiles.BoardRow(eventTime, selfId) is { } self)
        {
            if (rows.Count >= roomSize)
                rows.RemoveAt(rows.Count - 1);
            rows.Add(self);
        }
        var players = rows.Select(r => new JObject { ["name"] = r.Name, ["self"] = r.Id == selfId, ["score"] = r.Score }).ToList();
        if (settings != null)
            players.AddRange(EventRoom.Rivals(settings, eventTime, selfId, roomSize - players.Count));
        return players
            .OrderByDescending(u => (int)u["score"]!)
            .ThenBy(u => (string?)u["name"], StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>A skill above the ended event's reset level goes back to it, and that entry's impacts are granted.</summary>
    private List<string> ApplyResetSettings(JObject profile, JObject ended, ISet<string> changed)
    {
        var granted = new List<string>();
        var skills = ProfileRules.List(profile, "skills", "skills");
        foreach (var reset in (ended["resetSettings"] as JArray ?? []).OfType<JObject>())
        {
            var skillId = (string?)reset["skillId"] ?? "";
            var level = (int?)reset["skillLevel"] ?? 0;
            if (ProfileRules.ById(skills, skillId) is not { } skill || ((int?)skill["level"] ?? 0) <= level)
                continue;
            skill["level"] = level;
            changed.Add("skills");
            foreach (var impact in (reset["impacts"] as JArray ?? []).OfType<JObject>())
            {
                var impactId = (string?)impact["impactId"] ?? "";
                if (Grants.Grant(profile, impactId, changed))
                    granted.Add(impactId);
            }
        }
        return granted;
    }

    private JObject? RunningEvent() => _content.EventRunAt(Now());

    private JObject? EventAt(long time) => _content.EventRunAt(time);

    /// <summary>The player's entry in that event, created empty on first need.</summary>
    private static JObject Participation(JObject profile, JObject running)
    {
        var start = EventMs(running, "startTime");
        var entry = Participations(profile).FirstOrDefault(p => (long?)p["time"] == start);
        if (entry != null)
            return entry;
        entry = new JObject
        {
            ["time"] = start,
            ["score"] = 0,
            ["perfects"] = 0,
            ["tracks"] = new JArray(),
            ["scoreNextRewardIndex"] = 0,
            ["perfectNextRewardIndex"] = 0,
            ["trackNextRewardIndex"] = 0,
            ["rewarded"] = false,
        };
        ProfileRules.List(profile, "events", "events").Add(entry);
        return entry;
    }

    private static IEnumerable<JObject> Participations(JObject profile) => ProfileRules.List(profile, "events", "events").OfType<JObject>();

    /// <summary>A content time as Unix milliseconds; a time without a zone counts as UTC, as the client reads it.</summary>
    private static long EventMs(JObject record, string field)
    {
        var text = (string?)record[field];
        return text != null && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)
            ? time.ToUnixTimeMilliseconds()
            : 0;
    }

    private static JObject Sections(JObject profile, IEnumerable<string> names)
    {
        var diff = new JObject();
        foreach (var name in names)
        {
            if (profile[name] is { } section)
                diff[name] = section.DeepClone();
        }
        return diff;
    }
}
