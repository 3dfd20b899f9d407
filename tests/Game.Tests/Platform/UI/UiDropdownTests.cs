/*
 * Checks a dropdown through canvas taps and through its own members. Adding options does not touch
 * the caption until a refresh, whereas choosing a value updates it at once and reports the change.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

public class UiDropdownTests
{
    private static readonly Vector2 Screen = new(1920, 1080);

    /// <summary>
    /// Press and release share one point, so the pair counts as a click.
    /// </summary>
    private static void Tap(UiCanvas canvas, Vector2 at)
    {
        canvas.Update(UiInputSnapshot.Press(at), Screen);
        canvas.Update(UiInputSnapshot.Release(at), Screen);
    }

    [Fact]
    public void A_click_opens_the_list_and_a_row_chooses_its_option_once()
    {
        var canvas = new UiCanvas();
        var dropdown = canvas.Root.Add(new UiDropdown("hair"));
        dropdown.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 60));
        dropdown.AddOptions([new UiDropdownOption("hair_1"), new UiDropdownOption("hair_2", UiSprite.Icon(3)), new UiDropdownOption("hair_3")]);
        dropdown.RefreshShownValue();
        var chosen = new List<int>();
        // Subscribed after the first refresh, so the list holds only the choices made below.
        dropdown.OnValueChanged.Subscribe(chosen.Add);
        Assert.Equal("hair_1", dropdown.CaptionText);

        Tap(canvas, new Vector2(300, 130));
        Assert.True(dropdown.IsExpanded);
        // The third row sits two row heights below the first, under the button.
        Tap(canvas, new Vector2(300, 160 + UiDropdown.RowHeight * 2.5f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("hair_3", dropdown.CaptionText);

        // Option 2 is already chosen by the tap, so choosing it again reports nothing; the
        // expected 2 is from the tap and the 1 from the next line.
        dropdown.Choose(2);
        dropdown.Value = 1;
        Assert.Equal([2, 1], chosen);
        Assert.Equal("hair_2", dropdown.CaptionText);
    }

    [Fact]
    public void Options_added_later_show_only_on_a_refresh_and_clearing_empties_the_caption()
    {
        var dropdown = new UiDropdown();
        dropdown.AddOptions([new UiDropdownOption("a")]);
        Assert.Equal("", dropdown.CaptionText);
        dropdown.RefreshShownValue();
        Assert.Equal("a", dropdown.CaptionText);

        dropdown.ClearOptions();
        Assert.Equal("", dropdown.CaptionText);
        // With no options left, an index out of range falls back to 0 and Show keeps the list
        // closed.
        dropdown.Value = 4;
        Assert.Equal(0, dropdown.Value);
        dropdown.Show();
        Assert.False(dropdown.IsExpanded);
    }
}
