using Platform.Scenes;

namespace Platform.Cameras;

/// <summary>A named camera pose (its object's placement) and field of view; the brain shows the active one of highest priority.</summary>
public sealed class VirtualCamera : Component
{
    private readonly List<CameraBrain> _brains = [];
    private int _priority;

    /// <summary>A change is honoured at once: every brain holding this camera picks its camera again now, not at its next update.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (value == _priority)
                return;
            _priority = value;
            for (var i = 0; i < _brains.Count; i++)
                _brains[i].Refresh();
        }
    }

    public float FieldOfView { get; set; } = 45f;

    internal void Watch(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
            _brains.Add(brain);
    }
}
