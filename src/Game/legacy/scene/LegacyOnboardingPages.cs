/*
 * Builds the onboarding pages from a table of texts. For each entry, Build makes a group of
 * widgets on the given layer and a matching component in the scene, then links the two. The
 * returned list is in table order, and each page carries its index as its stage. Build hides no
 * page and connects no button action, so showing them in turn is left to the code that uses the
 * list.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

/// <summary>The seven onboarding pages: a card with a title, a line of help and one button each.</summary>
public static class LegacyOnboardingPages
{
    /// <summary>
    /// The position of an entry is its tutorStage, counted from 0. Moving or inserting an entry
    /// renumbers the stages after it.
    /// </summary>
    public static readonly (string Title, string Text, string Button)[] Pages =
    [
        ("Choose your hero", "Swipe through the characters and pick the one who dances for you.", "Got it"),
        ("Welcome to the tribe!", "Your hero has joined the tribe. Let's get them ready.", "Next"),
        ("Your tribe", "This is your hero's page: Energy, Earn and Health.", "Next"),
        ("Stats", "Energy lets you play longer, Earn brings more tokens, Health forgives misses.", "Next"),
        ("Raise a stat", "Press + on a stat to spend your first point.", "Next"),
        ("Well done!", "Your points are set. Keep them for your hero.", "Save"),
        ("Ready to dance", "Pick a level, choose a difficulty and follow the beat.", "Play"),
    ];

    public static List<OnboardingComponent> Build(Scene scene, Widget layer)
    {
        // One parent object holds the page components, apart from the widgets, which live under
        // the layer.
        var holder = scene.CreateObject("Onboarding");
        var pages = new List<OnboardingComponent>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var (title, text, button) = Pages[i];
            var group = layer.Add(new Widget($"Onboarding {i}"));
            group.Fill();
            group.SortOrder = 10;
            // Covers the whole page and takes pointer hits, so a press beside the card does not
            // reach the screen below.
            var shade = group.Add(new UiPanel("Shade", new Rgba(0, 0, 0, 0.45f)) { RaycastTarget = true });
            shade.Fill();
            var card = group.Add(new UiPanel("Card", new Rgba(0.12f, 0.14f, 0.22f)) { CornerRadius = 24 });
            card.Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 420));
            // Offsets count from the anchor with y growing downward: 40 puts the title below the
            // card's top edge, and -36 lifts the button above the bottom one.
            card.Add(new UiLabel("Title", title, 52) { Color = new Rgba(1f, 0.85f, 0.3f) }).Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(820, 70));
            card.Add(new UiLabel("Text", text, 34)).Place(UiAnchor.Center, new Vector2(0, -10), new Vector2(800, 150));
            // Deep enough for its white label to read.
            var btn = card.Add(new UiButton("Button", new Rgba(0.16f, 0.42f, 0.78f)) { CornerRadius = 16 });
            btn.Place(UiAnchor.Bottom, new Vector2(0, -36), new Vector2(300, 84));
            // The label fills the button and stays on one line, so a longer caption needs a wider
            // button than 300.
            btn.Label = btn.Add(new UiLabel("Label", button, 38) { Wrap = false });
            btn.Label.Fill();

            var page = new SceneObject($"Onboarding {i}", holder.Transform).AddComponent<OnboardingComponent>();
            // The component gets the whole group, shade included, so hiding the group removes the
            // page in one step.
            page.canvasGroup = group;
            page.btn = btn;
            page.tutorStage = i;
            pages.Add(page);
        }
        return pages;
    }
}
