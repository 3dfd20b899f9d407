using Platform.UI;
using UI.Windows;

namespace Tests.ui;

/// <summary>A window created on a Japanese or Korean device draws its texts with that language's font; others keep theirs.</summary>
public class FontSetterTests
{
    [Theory]
    [InlineData(SystemLanguage.Japanese, UiFontStyle.Japanese)]
    [InlineData(SystemLanguage.Korean, UiFontStyle.Korean)]
    public void A_new_window_takes_the_font_of_the_device_language(SystemLanguage language, UiFontStyle font)
    {
        using var ui = new UiFixture(language, templates: [WindowTemplate.For<GenericMessageWindow>()]);

        ui.Windows.Open(new GenericMessageWindow.Model().AddTitle("?").AddConfirmButton());

        var labels = Labels(ui.Windows.CurrentWindow.CurrentValue!.View).ToList();
        Assert.Contains(labels, l => l.Style == font);
        // The close cross is a glyph of the icon font and stays one.
        Assert.All(labels, l => Assert.True(l.Style == font || l.Style == UiFontStyle.Icons, $"{l.Name}: {l.Style}"));
    }

    [Fact]
    public void Other_languages_keep_each_text_s_own_font()
    {
        using var ui = new UiFixture(SystemLanguage.German, templates: [WindowTemplate.For<GenericMessageWindow>()]);

        ui.Windows.Open(new GenericMessageWindow.Model().AddTitle("?").AddConfirmButton());

        Assert.All(Labels(ui.Windows.CurrentWindow.CurrentValue!.View), l => Assert.True(l.Style is UiFontStyle.Regular or UiFontStyle.Bold or UiFontStyle.Icons));
    }

    private static IEnumerable<UiLabel> Labels(Widget widget) =>
        (widget is UiLabel label ? [label] : Enumerable.Empty<UiLabel>()).Concat(widget.Children.SelectMany(Labels));
}
