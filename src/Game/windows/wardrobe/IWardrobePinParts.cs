using Platform.Logging;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The wardrobe's pin tab and the pin slot container, which come with the pin windows.</summary>
public interface IWardrobePinParts
{
    /// <summary>The pin tab's screen, built once under the window's view.</summary>
    Widget BuildPinTab(Widget parent);

    /// <summary>Starts the pin tab with the window's model; the handle ends it.</summary>
    IDisposable InitPinTab(CharacterCustomizationWindow.Model model);

    /// <summary>Starts the slot container for this window; the handle ends it.</summary>
    IDisposable InitSlots(CharacterCustomizationWindow window, CharacterCustomizationWindow.Model model);

    /// <summary>With no record deactivates every slot button, else activates the item's slots in order.</summary>
    void ActivateButtonsByOrder(CustomizationContent? record, string itemId);
}

/// <summary>Until the pin windows exist: an empty pin screen, and a log line where a pin part would start.</summary>
public sealed class UnbuiltWardrobePinParts : IWardrobePinParts
{
    public Widget BuildPinTab(Widget parent)
    {
        var screen = parent.Add(new Widget("PinTab"));
        screen.Fill();
        var note = screen.Add(new UiLabel("Note", "Pins", UiStyle.TitleSize) { Color = UiStyle.TextMuted });
        note.Place(UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 120));
        return screen;
    }

    public IDisposable InitPinTab(CharacterCustomizationWindow.Model model)
    {
        Log.Warning("[CharacterCustomizationWindow] The pin tab is not built yet: it shows nothing.");
        return Disposable.Empty;
    }

    public IDisposable InitSlots(CharacterCustomizationWindow window, CharacterCustomizationWindow.Model model) => Disposable.Empty;

    public void ActivateButtonsByOrder(CustomizationContent? record, string itemId)
    {
    }
}
