/*
 * Follows one booster card from Init to closing: the message is there at once, the icon waits for
 * its preset and then grows from 0.6 to full size. The rig holds the preset back until Release,
 * and hand-stepped time places each check inside a known part of the animation.
 */
using System.Numerics;
using UI;

namespace Tests.Lobby.Views;

/// <summary>The active booster's card: its text at once, its icon popping in once the icon arrives.</summary>
public class BoosterInventoryActiveViewTests
{
    [Fact]
    public void The_card_says_what_the_booster_does_at_once_and_pops_its_icon_in_after_it_arrives()
    {
        using var rig = new LobbyViewRig();
        var card = rig.Canvas.Root.Add(new BoosterInventoryActiveView(rig));
        var group = card.Init(new BoosterInventoryActiveView.Model("booster_drink"));

        // The rig's ratio of 0.3 becomes 30% and its 3600 seconds become 60 minutes.
        Assert.Equal("Refills 30% of stamina for 60 min", card.Message.Text);
        Assert.True(card.Loading.IsLoading);
        Assert.Equal(new Vector2(0.6f), card.Icon.Scale);

        rig.Release("booster_preset_drink");
        rig.Step(0.05);
        Assert.False(card.Loading.IsLoading);
        Assert.Equal("booster_preset_drink", card.Icon.Tile.PresetId);
        // 0.1 s of delay, then 0.2 s of growth.
        rig.Step(0.09);
        // The delay runs from the frame that set the icon, so 0.09 s is still inside it.
        Assert.Equal(new Vector2(0.6f), card.Icon.Scale);
        // Now 0.20 s in, halfway through the growth; the next step reaches 0.31 s, past its end at
        // 0.3 s.
        rig.Step(0.11);
        Assert.InRange(card.Icon.Scale.X, 0.61f, 0.99f);
        rig.Step(0.11);
        Assert.Equal(Vector2.One, card.Icon.Scale);

        // Closing puts the icon back as it was found.
        group.Dispose();
        Assert.Equal(Vector2.One, card.Icon.Scale);
    }

    [Fact]
    public void A_card_for_a_booster_the_content_lacks_is_logged_and_stays_empty()
    {
        using var rig = new LobbyViewRig();
        var card = rig.Canvas.Root.Add(new BoosterInventoryActiveView(rig));
        using var group = card.Init(new BoosterInventoryActiveView.Model("booster_gone"));
        rig.Step();

        Assert.Equal(string.Empty, card.Message.Text);
        Assert.True(card.Loading.IsLoading);
        // The content lookup fails before a preset is requested, so nothing is pending that could
        // end the loading state.
        Assert.Empty(rig.PendingIds);
        Assert.Contains(rig.Errors, e => e.StartsWith("[BoosterInventoryActiveView] Unable to show the booster booster_gone", StringComparison.Ordinal));
    }
}
