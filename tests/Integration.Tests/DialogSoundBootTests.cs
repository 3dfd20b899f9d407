using UI.Windows;

namespace Tests.Integration;

/// <summary>Both dialogs sound their popup event as they open in the booted game.</summary>
public class DialogSoundBootTests
{
    // The "Popup" sound preset, which the popup event starts.
    private static readonly Guid PopupSound = Guid.Parse("be246269-634c-58cc-970e-cf8736785820");

    public static TheoryData<string> Dialogs => ["message", "popup"];

    [Theory]
    [MemberData(nameof(Dialogs))]
    public async Task Opening_a_dialog_starts_the_popup_sound(string dialog)
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        int Popups() => game.Audio.Instances.Count(i => i.Description.Guid == PopupSound);
        var before = Popups();

        game.Windows.Open(dialog == "message"
            ? new GenericMessageWindow.Model().AddTitle("Sure?").AddConfirmButton()
            : new PopupWindow.Model("Notice", "Something happened"));
        game.RunSeconds(0.2);

        Assert.IsType(dialog == "message" ? typeof(GenericMessageWindow) : typeof(PopupWindow), game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(before + 1, Popups());
    }
}
