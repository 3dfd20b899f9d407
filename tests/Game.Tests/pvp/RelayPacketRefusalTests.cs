/*
 * Feeds hand-built byte arrays to RelayPackets.Decode and checks that each is refused with a
 * RelayPacketException naming the cause. The Malformed table holds the cases, and one theory runs
 * them. Text, Int and Initial assemble the longer messages, with Initial replacing chosen parts of
 * an otherwise valid profile packet. A separate test decodes that base unchanged, so that a
 * refusal in the table can be put down to the replaced part.
 */
using System.Buffers.Binary;
using System.Text;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>Messages that do not match their layout are refused with a reason instead of reaching the match.</summary>
public class RelayPacketRefusalTests
{
    /// <summary>
    /// The first byte of a message is the packet type. In the short score row, 1 is the type, the
    /// next four bytes are Score and only two remain for Gestures, so decoding stops there. Health
    /// bytes FE FF FF FF read as -2. In the row that is not UTF-8, C3 opens a two-byte character
    /// that 28 cannot finish. The long Items row has 509 spaces and two brackets, 511 bytes in all.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "no packet type" },
        { "unknown type", [5], "Unknown packet type 5" },
        { "short score", [1, 1, 0, 0, 0, 2, 0], "ends inside Gestures" },
        { "score with a trailing byte", [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 9], "1 bytes more than its layout" },
        { "ready with a body", [3, 0], "1 bytes more" },
        { "negative score", [1, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0], "Score is negative" },
        { "negative health", [2, 0xFE, 0xFF, 0xFF, 0xFF], "Health is negative" },
        { "gesture type out of range", [4, 9, 2], "Unknown gesture type 9" },
        { "gesture not judged", [4, 2, 0], "state 0 is not a judged state" },
        { "gesture state out of range", [4, 2, 4], "state 4" },
        { "gesture without state", [4, 2], "ends inside GestureState" },
        { "name over its cap", Initial(name: Text(new string('x', 30))), "Name is 30 bytes long, more than its 29" },
        { "name longer than the message", [0, 10, 0, 65, 66], "ends inside Name: 10 bytes needed, 2 left" },
        { "name not utf-8", Initial(name: [2, 0, 0xC3, 0x28]), "Name is not UTF-8" },
        { "start health above maximum", Initial(startHealth: 11), "StartHealth 11 is above MaxHealth 10" },
        { "negative points", Initial(points: -1), "Points is negative" },
        { "items over their cap", Initial(items: Text("[" + new string(' ', 509) + "]")), "Items is 511 bytes long, more than its 509" },
        { "items empty", Initial(items: Text("")), "Items is empty" },
        { "items cut", Initial(items: Text("[{\"ItemId\":\"a\"")), "JSON ends inside an item" },
        { "items an object", Initial(items: Text("{}")), "Items is StartObject where StartArray belongs" },
        { "item a number", Initial(items: Text("[1]")), "an item is Integer" },
        { "item id a number", Initial(items: Text("[{\"ItemId\":3}]")), "ItemId is Integer, not a text" },
        { "item with a stranger member", Initial(items: Text("[{\"ItemId\":\"a\",\"Price\":\"9\"}]")), "unexpected or repeated member Price" },
        { "item id twice", Initial(items: Text("[{\"ItemId\":\"a\",\"ItemId\":\"b\"}]")), "repeated member ItemId" },
        { "items then more", Initial(items: Text("[] []")), "Items" },
        { "hub an array", Initial(hub: Text("[]")), "HubCustomizationItems is StartArray where StartObject belongs" },
        { "hub target twice", Initial(hub: Text("{\"t\":\"a\",\"t\":\"b\"}")), "names the target t twice" },
        { "hub value an object", Initial(hub: Text("{\"t\":{}}")), "t is StartObject, not a text" },
        { "initial with a trailing byte", [.. Initial(), 0], "1 bytes more than its layout" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_is_refused_with_its_reason(string name, byte[] message, string reason)
    {
        var error = Assert.Throws<RelayPacketException>(() => RelayPackets.Decode(message));

        // The row's name and the actual message go into the failure text, because a byte array in
        // the test output says little about which case broke. Matching a part of the message
        // leaves its other wording free.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void The_well_formed_base_of_the_table_decodes()
    {
        // If this base were itself invalid, the rows built from Initial could fail for the wrong
        // reason.
        var packet = (RelayInitialPackage)RelayPackets.Decode(Initial());

        Assert.Equal("n", packet.Name);
        Assert.Equal(10, packet.MaxHealth);
    }

    /// <summary>
    /// Builds a text field as the wire has it: a two-byte little-endian length, then the UTF-8
    /// bytes. Text("n") gives 01 00 6E. It applies no cap, which lets the table make fields that
    /// are too long.
    /// </summary>
    private static byte[] Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var result = new byte[2 + bytes.Length];
        // The prefix counts bytes, not characters, and the cast would wrap above 65535.
        BinaryPrimitives.WriteUInt16LittleEndian(result, (ushort)bytes.Length);
        bytes.CopyTo(result, 2);
        return result;
    }

    /// <summary>
    /// Four bytes, lowest first, in two's complement: 10 gives 0A 00 00 00 and -1 gives FF FF FF
    /// FF, which is how the negative points row is made.
    /// </summary>
    private static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    // A valid initial packet with one part replaced.
    private static byte[] Initial(byte[]? name = null, int points = 0, int startHealth = 5, byte[]? items = null, byte[]? hub = null) =>
        [0, .. name ?? Text("n"), .. Text("a"), .. Int(points), .. Int(startHealth), .. Int(10), .. Int(5), .. items ?? Text("[]"), .. hub ?? Text("{}")];
}
