using Battle;
using Core;
using Platform.Scenes;

namespace Tutorial;

/// <summary>Two bars that close in over the screen's top and bottom just before a set's first gesture.</summary>
/// <remarks>The live flow drives it without initialising it; the bars are out at start.</remarks>
public sealed class TutorialGameFaderPanel : DisposableBehaviour<TutorialGameFaderPanel.Model>
{
    public const float AnimationTime = 0.4f;

    private bool _state;
    private ValueTween _upFader;
    private ValueTween _downFader;

    public TutorialGameFaderPanel()
    {
        _upFader = new ValueTween(FaderHeight);
        _downFader = new ValueTween(-FaderHeight);
    }

    public sealed record Model(Camera? BattleCamera);

    /// <summary>Each bar's height in canvas units; a bar is out of sight at its full height.</summary>
    public float FaderHeight { get; set; } = 140f;

    /// <summary>True while the bars are in.</summary>
    public bool IsClosedIn => _state;

    /// <summary>The top bar's anchored y: its height when out, 0.3 of it when in.</summary>
    public float UpFaderY => _upFader.Value;

    /// <summary>The bottom bar's anchored y: minus its height when out, 0 when in.</summary>
    public float DownFaderY => _downFader.Value;

    public void EnableFader()
    {
        if (_state)
            return;
        _state = true;
        _upFader.FromTo(FaderHeight, 0.3f * FaderHeight, AnimationTime);
        _downFader.FromTo(-FaderHeight, 0f, AnimationTime);
    }

    public void DisableFader()
    {
        if (!_state)
            return;
        _state = false;
        _upFader.To(FaderHeight, AnimationTime);
        _downFader.To(-FaderHeight, AnimationTime);
    }

    protected override void Update(float deltaTime)
    {
        _upFader.Tick(deltaTime);
        _downFader.Tick(deltaTime);
    }
}
