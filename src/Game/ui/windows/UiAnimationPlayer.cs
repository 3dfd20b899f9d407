using Platform.Tween;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The clip player of a widget: holds clips by name and plays one at a time on the UI clock.</summary>
public sealed class UiAnimationPlayer(Widget target, UiTime time, params UiClip[] clips) : IDisposable
{
    private readonly Dictionary<string, UiClip> _clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    private readonly SerialDisposable _playing = new();

    public Widget Target { get; } = target;

    public UiClip? DefaultClip { get; } = clips.Length > 0 ? clips[0] : null;

    public bool IsPlaying { get; private set; }

    public UiClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public void Stop()
    {
        _playing.Disposable = null;
        IsPlaying = false;
    }

    /// <summary>Plays a clip from its start; false when the player has no clip of that name.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
            return false;
        Stop();
        IsPlaying = true;
        _playing.Disposable = time.Tween(clip.Length, 0, Ease.Linear, t => clip.Sample(Target, t))
            .Subscribe(_ => IsPlaying = false);
        return true;
    }

    public void Dispose() => _playing.Dispose();
}
