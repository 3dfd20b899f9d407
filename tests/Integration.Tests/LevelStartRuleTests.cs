using System.Net;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Tests.Integration;

/// <summary>Which levels the backend starts: the running event's road map, and the tutorial's levels as its flags allow.</summary>
public class LevelStartRuleTests
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    // The shipped event runs again and again from its first run on 2026-01-01: before that no event runs.
    private static readonly DateTimeOffset NoEvent = new(2025, 12, 15, 12, 0, 0, TimeSpan.Zero);

    public enum Tutorial
    {
        /// <summary>The hub tutorial runs; its newbie event has not begun.</summary>
        Running,

        /// <summary>The tutorial's road map is open: the newbie event runs.</summary>
        NewbieEvent,

        Completed,
    }

    public static TheoryData<bool, Tutorial, string, bool> Starts => new()
    {
        // The road map of the running event, whatever the tutorial says.
        { true, Tutorial.Completed, "level_easy_1", true },
        { true, Tutorial.Completed, "level_hard_4", true },
        { true, Tutorial.Running, "level_normal_2", true },
        { true, Tutorial.NewbieEvent, "level_easy_3", true },
        // The tutorial's levels while it runs, the newbie event's while that runs.
        { true, Tutorial.Running, "level_tutorial_1", true },
        { true, Tutorial.Running, "level_tutorial_3", true },
        { true, Tutorial.Running, "level_newbie_1", false },
        { true, Tutorial.NewbieEvent, "level_newbie_3", true },
        { true, Tutorial.NewbieEvent, "level_tutorial_2", false },
        { true, Tutorial.Completed, "level_tutorial_1", false },
        { true, Tutorial.Completed, "level_newbie_2", false },
        // With no event running no road map is open; the tutorial does not depend on the event.
        { false, Tutorial.Completed, "level_easy_1", false },
        { false, Tutorial.Running, "level_easy_2", false },
        { false, Tutorial.Running, "level_tutorial_2", true },
        { false, Tutorial.NewbieEvent, "level_newbie_1", true },
        // Unknown to the content.
        { true, Tutorial.Completed, "level_gone", false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task A_level_starts_only_when_the_event_or_the_tutorial_opens_it_and_a_refusal_changes_nothing(
        bool duringEvent, Tutorial tutorial, string levelId, bool starts)
    {
        await using var host = await BackendHost.StartAsync(0, new BackendOptions { Time = new FakeTimeProvider(duringEvent ? DuringEvent : NoEvent) });
        using var http = new HttpClient();
        var token = await LocalBackendTests.LoginAsync(http, host, "device-1");
        var (_, profile) = await LocalBackendTests.PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        profile["tutorial"]!["isTutorialCompleted"] = tutorial == Tutorial.Completed;
        profile["tutorial"]!["isNewbieEventsStarted"] = tutorial == Tutorial.NewbieEvent;
        // What the profile itself marks unlocked plays no part.
        profile["levels"]!["levels"] = new JArray();
        await LocalBackendTests.PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        var (_, before) = await LocalBackendTests.PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        var (status, reply) = await LocalBackendTests.PostAsync(http, host.ApiAddress, "level_start", $$"""{ "level_id": "{{levelId}}" }""", token);

        var (_, after) = await LocalBackendTests.PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        if (starts)
        {
            Assert.Equal(HttpStatusCode.OK, status);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains($"'{levelId}'", (string?)reply["error"]);
        Assert.True(JToken.DeepEquals(before, after), "A refused start changes nothing.");
        if (duringEvent)
        {
            // Nor does it open a result.
            var (posted, result) = await LocalBackendTests.PostAsync(http, host.ApiAddress, "event_set_result",
                $$"""{ "score": 0, "perfects": 0, "level_id": "{{levelId}}" }""", token);
            Assert.Equal(HttpStatusCode.BadRequest, posted);
            Assert.Contains(levelId == "level_gone" ? "Unknown level" : "No start of level", (string?)result["error"]);
        }
    }
}
