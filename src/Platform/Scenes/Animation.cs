namespace Platform.Scenes;

/// <summary>A named clip: its length and what it shows at a time into the clip.</summary>
public sealed record AnimationClip(string Name, float Length, Action<float>? Sample = null);

/// <summary>Plays named clips on its object, one at a time, moved on by the scene update.</summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _playing;
    private float _time;

    public string? PlayingClip => _playing?.Name;

    public bool IsPlaying => _playing != null;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Stops every clip and plays this one from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
            return false;
        _playing = clip;
        _time = 0;
        clip.Sample?.Invoke(0);
        return true;
    }

    public void Stop() => _playing = null;

    protected override void Update(float deltaTime)
    {
        if (_playing == null)
            return;
        _time = Math.Min(_time + deltaTime, _playing.Length);
        var clip = _playing;
        if (_time >= clip.Length)
            _playing = null;
        clip.Sample?.Invoke(_time);
    }
}
