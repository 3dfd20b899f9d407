using Core;
using R3;

namespace Tutorial;

/// <summary>Stand-in until the tutorial battle's panels land: records the key it shows while initialised.</summary>
public sealed class TutorialGameMessagePanel : DisposableBehaviour<TutorialGameMessagePanel.Model>
{
    public sealed record Model(string? MessageKey);

    public bool IsShown { get; private set; }

    public string? ShownKey => IsShown ? ActiveModel?.MessageKey : null;

    protected override void OnInit()
    {
        IsShown = true;
        Group.Add(Disposable.Create(() => IsShown = false));
    }
}
