/*
 * Writes a category's title into a label and turns clicks on two buttons into (category,
 * direction) pairs. The label and buttons are handed in by the caller; OnInit sets the text, and
 * ObserveClick reads the category from ActiveModel at the moment of a click.
 */
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>A category title with previous and next buttons; no window lays it out yet.</summary>
public sealed class AvatarCustomizationControlView : DisposableView<AvatarCustomizationControlView.Model>
{
    public sealed record Model(string CustomizationCategoryId);

    private readonly ContentStorage _content;
    private readonly Func<string, string> _translate;
    private readonly UiLabel _categoryText;
    private readonly UiButton _prevButton;
    private readonly UiButton _nextButton;

    public AvatarCustomizationControlView(ContentStorage content, Func<string, string> translate, UiLabel categoryText, UiButton prevButton, UiButton nextButton)
    {
        _content = content;
        _translate = translate;
        _categoryText = categoryText;
        _prevButton = prevButton;
        _nextButton = nextButton;
    }

    /// <summary>(category, false) for the previous button, (category, true) for the next one.</summary>
    public Observable<(string CategoryId, bool IsNext)> ObserveClick() =>
        Observable.Merge(
            _prevButton.OnClick.Select(this, static (_, view) => (view.ActiveModel!.CustomizationCategoryId, false)),
            _nextButton.OnClick.Select(this, static (_, view) => (view.ActiveModel!.CustomizationCategoryId, true)));

    protected override void OnInit()
    {
        // Both an unknown category and one without a title code give null here, and the label then
        // shows the category id untranslated.
        var titleCode = _content.GetCustomizationCategoryContentById(ActiveModel!.CustomizationCategoryId)?.titleCode;
        _categoryText.Text = titleCode == null ? ActiveModel.CustomizationCategoryId : _translate(titleCode);
    }
}
