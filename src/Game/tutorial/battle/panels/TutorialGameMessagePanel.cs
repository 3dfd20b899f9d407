using Core;
using R3;

namespace Tutorial;

/// <summary>One line naming the next gesture; shown for as long as its initialisation is held.</summary>
public sealed class TutorialGameMessagePanel : DisposableBehaviour<TutorialGameMessagePanel.Model>
{
    // Made once, for the same reason as the kept group; unlike a one-shot disposable it hides every showing.
    private readonly Hide _hide;

    // Shown again at every judged gesture of a set: one group serves every showing.
    public TutorialGameMessagePanel()
    {
        KeepsOneGroup = true;
        _hide = new Hide(this);
    }

    public sealed record Model(string? MessageKey)
    {
        public Func<string, string> Translate { get; init; } = key => key;
    }

    public string MessageText { get; private set; } = string.Empty;

    /// <summary>The canvas group's alpha: 1 while shown.</summary>
    public float Alpha { get; private set; }

    public bool BlocksTouches { get; private set; }

    protected override void OnInit()
    {
        MessageText = ActiveModel.Translate(ActiveModel.MessageKey ?? string.Empty);
        Alpha = 1f;
        BlocksTouches = true;
        Group.Add(_hide);
    }

    private sealed class Hide(TutorialGameMessagePanel panel) : IDisposable
    {
        public void Dispose()
        {
            panel.Alpha = 0f;
            panel.BlocksTouches = false;
        }
    }
}
