/*
 * Pins the bytes that RelayPackets.Encode writes and checks that Decode restores the packet from
 * them. The Layouts table fixes exact bytes for small packets, so a change that breaks both
 * directions alike still fails. The other tests send profiles round and look at what the sender
 * alters: names cut at a byte cap, lists shortened by whole entries, and null values.
 * RelayService.Serialize serves as a comparison form here, and the last test checks that log form
 * itself.
 */
using System.Text;
using Battle;
using Presets;
using UserModels;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The peer protocol's byte layouts, both ways, and what the sender does with texts too long for them.</summary>
public class RelayPacketTests
{
    /// <summary>
    /// Integers take four bytes, lowest first: 1234 is 0x04D2 and travels as D2 04 00 00. Gesture
    /// type and state take one byte each. In the profile row, 02 00 41 6C is the length 2 followed
    /// by "Al", and the closing 02 00 5B 5D and 02 00 7B 7D are the texts [] and {}.
    /// </summary>
    public static TheoryData<string, RelayPackageBase, string> Layouts => new()
    {
        { "score", new RelayScorePackage { Score = 1234, Gestures = 10, ComboIndex = 2 }, "01 D2 04 00 00 0A 00 00 00 02 00 00 00" },
        { "health", new RelayHealthPackage { Health = 3 }, "02 03 00 00 00" },
        { "ready", new RelayReadyPackage(), "03" },
        { "jump perfect", new RelayGestureEvent { GestureType = GestureType.Jump, GestureState = GestureState.InPerfectZone }, "04 02 02" },
        { "turn right missed", new RelayGestureEvent { GestureType = GestureType.TurnRight, GestureState = GestureState.InPostZone }, "04 08 03" },
        {
            "initial without items",
            new RelayInitialPackage { Name = "Al", AvatarId = "a1", Points = 7, StartHealth = 2, MaxHealth = 10, MaxCombo = 5, Items = [], HubCustomizationItems = [] },
            "00 02 00 41 6C 02 00 61 31 07 00 00 00 02 00 00 00 0A 00 00 00 05 00 00 00 02 00 5B 5D 02 00 7B 7D"
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_packet_travels_as_its_type_byte_and_little_endian_body(string name, RelayPackageBase packet, string hex)
    {
        var bytes = RelayPackets.Encode(packet);

        // Both forms are shown as hex on failure, since a peer running another build depends on
        // these exact bytes.
        Assert.True(Convert.FromHexString(hex.Replace(" ", "")).AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
        var back = RelayPackets.Decode(bytes);
        // Comparing the serialized text covers nested lists and dictionaries by content, whatever
        // equality the packet types have.
        Assert.Equal(RelayService.Serialize(packet), RelayService.Serialize(back));
    }

    [Fact]
    public void A_full_profile_comes_back_whole_with_compact_json()
    {
        // The name mixes a two-byte letter, quotes and a three-byte mark, so a length counted in
        // characters or a needless escape would show up. The second item has a null colour, which
        // must survive as null.
        var packet = new RelayInitialPackage
        {
            Name = "Zoë \"Z\" ✓",
            AvatarId = "avatar_2",
            Points = 10000,
            StartHealth = 6,
            MaxHealth = 10,
            MaxCombo = 5,
            Items = [new("hat_1", "color_red"), new("shoes_2", null)],
            HubCustomizationItems = new() { ["hub_target_wall"] = "wall_3", ["hub_target_desk"] = "desk_1" },
        };

        var bytes = RelayPackets.Encode(packet);
        var back = (RelayInitialPackage)RelayPackets.Decode(bytes);

        Assert.Equal(RelayService.Serialize(packet), RelayService.Serialize(back));
        // The whole message is read as text although it also holds binary numbers. That is enough
        // here, because only the JSON parts are searched for and they are plain ASCII.
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("[{\"ItemId\":\"hat_1\",\"ColorId\":\"color_red\"},{\"ItemId\":\"shoes_2\",\"ColorId\":null}]", text);
        Assert.Contains("{\"hub_target_wall\":\"wall_3\",\"hub_target_desk\":\"desk_1\"}", text);
    }

    [Fact]
    public void Null_lists_travel_as_json_null_and_read_back_as_null()
    {
        var back = (RelayInitialPackage)RelayPackets.Decode(RelayPackets.Encode(new RelayInitialPackage { Name = null, AvatarId = "a" }));

        Assert.Null(back.Items);
        Assert.Null(back.HubCustomizationItems);
        // Unlike the lists, a null name does not survive the trip: a text field has no form for
        // null, so it arrives as an empty string.
        Assert.Equal("", back.Name);
    }

    [Theory]
    [InlineData(40, 29)]
    [InlineData(29, 29)]
    [InlineData(28, 28)]
    public void A_long_ascii_name_arrives_cut_to_the_short_text_cap(int length, int arrives)
    {
        // The same text fills Name and AvatarId, so one run checks the cap on both. The lengths
        // 28, 29 and 40 lie below, at and above it.
        var name = new string('n', length);

        var back = (RelayInitialPackage)RelayPackets.Decode(RelayPackets.Encode(new RelayInitialPackage { Name = name, AvatarId = name }));

        Assert.Equal(name[..arrives], back.Name);
        Assert.Equal(name[..arrives], back.AvatarId);
    }

    [Theory]
    // 14 two-byte letters are 28 bytes; a 15th would end at byte 30.
    [InlineData("éééééééééééééééé", "ééééééééééééé" + "é")]
    // 27 ASCII bytes then a three-byte mark: it cannot end at 29, so it is left out.
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaa✓", "aaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    // A four-byte character that starts at byte 27 does not fit either.
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaa😀", "aaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_cut_text_ends_after_its_last_whole_character(string name, string arrives)
    {
        // A cut at exactly 29 bytes could split a character, and Decode refuses a name that is not
        // UTF-8. The sender therefore has to step back to a character boundary.
        var back = (RelayInitialPackage)RelayPackets.Decode(RelayPackets.Encode(new RelayInitialPackage { Name = name, AvatarId = "a" }));

        Assert.Equal(arrives, back.Name);
        // The cap is in bytes, so the string's Length would not do: 14 letters of two bytes each
        // already take 28.
        Assert.True(Encoding.UTF8.GetByteCount(back.Name!) <= RelayPackageBase.ShortTextBytes);
    }

    [Fact]
    public void Items_over_the_long_text_cap_lose_whole_trailing_entries_with_a_warning()
    {
        using var log = new LogRecorder();
        var items = Enumerable.Range(0, 20).Select(i => new UserCustomizationModel.Customization($"item_{i:00}", "color_white")).ToList();
        // Forty entries of 29 bytes, 39 commas and two braces make 1201 bytes, so this dictionary
        // has to be shortened as well as the items.
        var hub = Enumerable.Range(0, 40).ToDictionary(i => $"hub_target_{i:00}", i => (string?)$"hub_item_{i:00}");

        var back = (RelayInitialPackage)RelayPackets.Decode(RelayPackets.Encode(new RelayInitialPackage { Name = "n", AvatarId = "a", Items = items, HubCustomizationItems = hub }));

        // Each item is 42 bytes and a comma: 11 fit in 509 with the brackets, the 12th would not.
        Assert.Equal(items.Take(11), back.Items!);
        // What arrives must be the leading entries in their original order, which rules out
        // dropping from the front or the middle.
        Assert.Equal(hub.Take(back.HubCustomizationItems!.Count), back.HubCustomizationItems!);
        // The prefix check above would also pass with no entries or with all 40, so this range
        // excludes both.
        Assert.InRange(back.HubCustomizationItems.Count, 1, 39);
        // One warning for the items and one for the hub entries, not one for each entry lost.
        Assert.Equal(2, log.Warnings.Count(w => w.StartsWith("[RelayService] Unable to send every one of the", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_log_form_is_indented_json_with_enum_names()
    {
        // Serialize is a different form from the JSON on the wire, which is compact. It adds the
        // packet's type name as DataType and writes enums by name, where the wire has one byte.
        var text = RelayService.Serialize(new RelayGestureEvent { GestureType = GestureType.Jump, GestureState = GestureState.InPerfectZone });

        Assert.Contains("\"DataType\": \"RelayGestureEvent\"", text);
        Assert.Contains("\"GestureType\": \"Jump\"", text);
        Assert.Contains("\"GestureState\": \"InPerfectZone\"", text);
        Assert.Contains("\n", text);
    }
}
