using Core;
using R3;

namespace UserServices.Cheats;

/// <summary>The developers' lever on a running game: the switches game code reads and the user id the settings window shows.</summary>
/// <remarks>Built at every boot; both switches start off and are never stored.</remarks>
public sealed class CheatService : DisposableClass
{
    public CheatService(string userId) => UserId = userId;

    /// <summary>The profile's id at construction.</summary>
    public string UserId { get; }

    /// <summary>While on, every gesture that reaches its perfect zone unjudged is judged there.</summary>
    public ReactiveProperty<bool> PerfectShotMode { get; } = new(false);

    /// <summary>While on, the wardrobe's pin button works and the outfit tab hands its item to the pin slots.</summary>
    public ReactiveProperty<bool> PinTabMode { get; } = new(false);

    protected override void OnInit()
    {
        PerfectShotMode.AddTo(Group);
        PinTabMode.AddTo(Group);
    }
}
