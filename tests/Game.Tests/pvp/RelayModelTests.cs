/*
 * Drives RelayWrapper.OnDataReceived with packets and checks what they leave in RelayModel and in
 * the log. Each test builds its own Link, which joins a client, a model and a profile filter, so
 * no match state passes between tests. The order of packets decides the outcome: a profile creates
 * the opponent, later packets update it, and a ready packet that comes too early is held until the
 * profile is there. Score and gesture packets have no such grace and fail with
 * RelayPacketException.
 */
using Battle;
using Presets;
using R3;
using UserModels;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>How received packets change the match model, through the peer link's dispatch.</summary>
public class RelayModelTests
{
    /// <summary>
    /// StartHealth 4 lies below MaxHealth 8 by default, so a test can tell a health update from the
    /// starting value and can try both the maximum and one above it.
    /// </summary>
    private static RelayInitialPackage Profile(string name = "Rival", int start = 4, int max = 8) => new()
    {
        Name = name,
        AvatarId = "avatar_2",
        Points = 9,
        StartHealth = start,
        MaxHealth = max,
        MaxCombo = 5,
        Items = [new("hat_common", "color_white")],
        HubCustomizationItems = new() { ["wall"] = "wall_common" },
    };

    private sealed class Link
    {
        public Link()
        {
            // The first two dependencies are null, so a test can only take paths through the
            // client that never reach them; one that does would end in a NullReferenceException.
            Client = new RelayClient(null!, null!, new FakeFrameProvider());
            Wrapper = new RelayService.RelayWrapper(Client, null, Model, new RelayProfileFilter(PvpContent.Make()));
        }

        public RelayModel Model { get; } = new();

        public RelayClient Client { get; }

        public RelayService.RelayWrapper Wrapper { get; }

        // Round-trips through the wire so what is applied is what a peer's bytes decode to.
        public void Receive(RelayPackageBase packet) => Wrapper.OnDataReceived(RelayPackets.Decode(RelayPackets.Encode(packet)));
    }

    [Fact]
    public void The_first_profile_becomes_the_opponent_and_battle_packets_update_it()
    {
        var link = new Link();
        var ready = 0;
        // Subscribed before the profile is received, because the profile alone raises this signal;
        // the second-profile test counts one without sending a ready packet.
        using var _ = link.Model.OnMatchReady().Subscribe(_ => ready++);
        var gestures = new List<string>();

        link.Receive(Profile());
        // Opponent is null until the profile has been applied, so this subscription cannot move
        // above the Receive call before it.
        using var g = link.Model.Opponent!.OnGesture().Subscribe(d => gestures.Add(d.ToString()));
        link.Receive(new RelayScorePackage { Score = 30, Gestures = 3, ComboIndex = 2 });
        // Health 8 equals the profile's maximum, which shows that the upper bound is inclusive; 9
        // is refused in the Unappliable table.
        link.Receive(new RelayHealthPackage { Health = 8 });
        link.Receive(new RelayReadyPackage());
        link.Receive(new RelayGestureEvent { GestureType = GestureType.Squat, GestureState = GestureState.InCommonZone });

        var o = link.Model.Opponent;
        Assert.Equal(1, ready);
        Assert.Equal(("Rival", "avatar_2", 9, 8, 5), (o.Name, o.AvatarId, o.Points, o.MaxHealth, o.MaxCombo));
        Assert.Equal((30, 3, 2, 8, true), (o.Score.CurrentValue, o.Gestures.CurrentValue, o.ComboIndex.CurrentValue, o.Health.CurrentValue, o.IsReady.CurrentValue));
        Assert.Equal(["Squat InCommonZone"], gestures);
        Assert.Equal([new UserCustomizationModel.Customization("hat_common", "color_white")], o.Items);
    }

    [Fact]
    public void A_ready_packet_before_the_profile_waits_for_it_and_is_logged_again()
    {
        using var log = new LogRecorder();
        var link = new Link();

        link.Receive(new RelayReadyPackage());
        Assert.Null(link.Model.Opponent);
        link.Receive(Profile());

        Assert.True(link.Model.Opponent!.IsReady.CurrentValue);
        // The same packet gives two log lines, one when it arrives and one when the profile lets
        // it be applied. A count of one would mean that the held packet was lost or replayed
        // silently.
        Assert.Equal(2, log.Entries.Count(e => e.Line.StartsWith("[RelayService] Relay message received", StringComparison.Ordinal) && e.Line.Contains("RelayReadyPackage")));
    }

    [Fact]
    public void A_second_profile_is_logged_and_dropped_so_nobody_takes_the_seat()
    {
        using var log = new LogRecorder();
        var link = new Link();
        var ready = 0;
        using var _ = link.Model.OnMatchReady().Subscribe(_ => ready++);
        link.Receive(Profile());
        // A score other than zero makes a replaced or reset opponent visible: it must still be 50
        // after the second profile.
        link.Receive(new RelayScorePackage { Score = 50 });

        link.Receive(Profile("Intruder"));

        // The ready count stays at 1, so the dropped profile does not announce the match a second
        // time either.
        Assert.Equal(("Rival", 50, 1), (link.Model.Opponent!.Name, link.Model.Opponent.Score.CurrentValue, ready));
        Assert.Contains(log.Warnings, w => w.Contains("second opponent profile"));
    }

    /// <summary>
    /// Each row holds a name, the packets to send and part of the expected message. The last packet
    /// is the one that must fail; those before it are setup and must be accepted.
    /// </summary>
    public static TheoryData<string, RelayPackageBase[], string> Unappliable => new()
    {
        { "score before the profile", [new RelayScorePackage { Score = 1 }], "RelayScorePackage arrived before the opponent's profile" },
        { "gesture before the profile", [new RelayGestureEvent { GestureType = GestureType.Jump, GestureState = GestureState.InPostZone }], "RelayGestureEvent arrived before" },
        { "health above the maximum", [Profile(start: 4, max: 8), new RelayHealthPackage { Health = 9 }], "Health 9 is above the opponent's maximum 8" },
    };

    [Theory]
    [MemberData(nameof(Unappliable))]
    public void A_packet_the_model_cannot_take_fails_without_changing_it(string name, RelayPackageBase[] packets, string reason)
    {
        var link = new Link();
        // For the rows with a single packet this range is empty, so the failing packet meets a
        // model without an opponent.
        foreach (var packet in packets[..^1])
            link.Receive(packet);
        // Null when no profile was sent, otherwise the starting health of 4. Comparing it
        // afterwards shows both that no opponent was created and that health 9 was not stored
        // before the check.
        var before = link.Model.Opponent?.Health.CurrentValue;

        var error = Assert.Throws<RelayPacketException>(() => link.Receive(packets[^1]));

        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {error.Message}");
        Assert.Equal(before, link.Model.Opponent?.Health.CurrentValue);
    }

    [Fact]
    public void Ids_the_content_does_not_hold_are_dropped_and_an_unknown_avatar_becomes_the_first()
    {
        using var log = new LogRecorder();
        var link = new Link();
        var profile = Profile();
        profile.AvatarId = "avatar_from_elsewhere";
        // Two of the five survive: a known item with a known colour, and shoes_uncommon, whose
        // null colour is allowed. An unknown item, an unknown colour and a null item id each drop
        // their entry.
        profile.Items = [new("hat_common", "color_red"), new("hat_unknown", "color_red"), new("shoes_common", "color_plaid"), new("shoes_uncommon", null), new(null, "color_red")];
        // Only wall stays. The desk and roof entries show that an item id valid for one target is
        // not accepted for another, and wall2 has no item at all.
        profile.HubCustomizationItems = new() { ["wall"] = "wall_epic", ["desk"] = "wall_common", ["roof"] = "wall_common", ["wall2"] = null };

        link.Receive(profile);

        var o = link.Model.Opponent!;
        Assert.Equal("avatar_1", o.AvatarId);
        Assert.Equal([new("hat_common", "color_red"), new("shoes_uncommon", null)], o.Items);
        Assert.Equal(new Dictionary<string, string?> { ["wall"] = "wall_epic" }, o.HubCustomizationItems);
        // Seven values are rejected here, one avatar, three items and three hub entries, yet three
        // warnings are expected, so they are not written per entry.
        Assert.Equal(3, log.Warnings.Count());
    }
}
