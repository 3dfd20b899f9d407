/*
 * Times encoding and decoding separately for one packet kind per run. Setup builds a filled-in
 * sample of the chosen kind and encodes it once; the encode benchmark then writes that packet
 * again and the decode benchmark reads the stored bytes.
 */
using BenchmarkDotNet.Attributes;
using Battle;
using Presets;
using UserModels;
using UserServices.Relay;

namespace Bench;

/// <summary>The match link's per-packet cost: encode and decode of each packet kind.</summary>
[MemoryDiagnoser]
public class RelayPacketBench
{
    /// <summary>
    /// Kept between invocations, so creating a writer is not part of the encoding cost.
    /// </summary>
    private readonly RelayWriter _writer = new();
    private RelayPackageBase _packet = null!;
    private byte[] _message = null!;

    /// <summary>
    /// A separate enum, nested here so that the generated runner can name the parameter's type. A
    /// new kind needs an entry in the parameter list and a case in setup, which otherwise throws.
    /// </summary>
    public enum Kind
    {
        Initial,
        Score,
        Health,
        Ready,
        Gesture,
    }

    [Params(Kind.Initial, Kind.Score, Kind.Health, Kind.Ready, Kind.Gesture)]
    public Kind Packet { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        _packet = Packet switch
        {
            Kind.Initial => new RelayInitialPackage
            {
                Name = "Player 7",
                AvatarId = "avatar_2",
                Points = 420,
                StartHealth = 6,
                MaxHealth = 10,
                MaxCombo = 5,
                Items = [new UserCustomizationModel.Customization("body_tshirt", "color_red"), new("legs_jeans", "color_blue"), new("hat_cap", "color_white")],
                HubCustomizationItems = new() { ["hub_target_wall"] = "hub_wall_1", ["hub_target_desk"] = "hub_desk_2" },
            },
            Kind.Score => new RelayScorePackage { Score = 1234, Gestures = 10, ComboIndex = 2 },
            Kind.Health => new RelayHealthPackage { Health = 7 },
            Kind.Ready => new RelayReadyPackage(),
            Kind.Gesture => new RelayGestureEvent { GestureType = GestureType.Jump, GestureState = GestureState.InPerfectZone },
            _ => throw new ArgumentOutOfRangeException(nameof(Packet), Packet, "No such packet kind."),
        };
        // Encoded ahead of time so that Decode pays for reading only.
        _message = RelayPackets.Encode(_packet);
    }

    [Benchmark]
    public int Encode()
    {
        RelayPackets.Encode(_packet, _writer);
        return _writer.Length;
    }

    // Returns a plain value: the generated runner cannot name the game's namespaces.
    [Benchmark]
    public int Decode() => (int)RelayPackets.Decode(_message).DataType;
}
