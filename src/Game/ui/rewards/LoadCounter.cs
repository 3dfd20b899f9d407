using R3;

namespace UI.Rewards;

/// <summary>Counts a view's awaited loads down; <see cref="Loaded"/> fires one frame after the last.</summary>
public sealed class LoadCounter
{
    private readonly ReactiveProperty<bool> _loaded = new(false);
    private readonly FrameProvider _frames;
    private int _count;

    public LoadCounter(FrameProvider frames)
    {
        _frames = frames;
    }

    public bool IsLoaded => _loaded.Value;

    /// <summary>One unit a frame after the count reached zero; a late subscriber still gets it, a frame after subscribing.</summary>
    public Observable<Unit> Loaded => _loaded.Where(static loaded => loaded).Select(static _ => Unit.Default).Take(1).DelayFrame(1, _frames);

    public void SetLoadCounter(int count) => _count = count;

    /// <summary>Counts one load; with a count of 0 or 1 the first call finishes.</summary>
    public void TryFireLoadCounter()
    {
        _count--;
        if (_count <= 0)
            _loaded.Value = true;
    }
}
