using Platform.Scenes;

/// <summary>
/// Plays a box's clips on the scene's frames: a graph of named clips with their events, entered at its first clip,
/// left by triggers. Disabled, it holds still; events fire in time order, each once per pass of its clip.
/// </summary>
/// <remarks>The box needs only a drop, an idle loop and an opening, so its clips are poses in code rather than bone keys.</remarks>
public sealed class BoxAnimator : Component
{
    private readonly Dictionary<string, BoxClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<int> _triggers = [];
    private BoxClip? _current;
    private float _time;

    public string? EntryClip { get; set; }

    /// <summary>The clip playing now; null before the first frame.</summary>
    public string? CurrentClip => _current?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>A stable hash of a parameter name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    public void AddClip(BoxClip clip)
    {
        _clips[clip.Name] = clip;
        EntryClip ??= clip.Name;
    }

    /// <summary>Sets a trigger; it stays set until a clip that listens for it consumes it.</summary>
    public void SetTrigger(int hash) => _triggers.Add(hash);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: what the frame loop calls while enabled.</summary>
    public void Advance(float deltaTime)
    {
        if (_current == null)
        {
            if (EntryClip == null || !_clips.TryGetValue(EntryClip, out var entry))
                return;
            Enter(entry);
            FireEvents(-1, 0);
        }
        var remaining = deltaTime;
        // A frame may span a clip's end and the start of the next; a long frame is cut into clip-sized steps.
        for (var guard = 0; guard < 16 && _current != null; guard++)
        {
            var clip = _current;
            if (clip.Trigger != 0 && _triggers.Remove(clip.Trigger) && clip.OnTrigger != null && _clips.TryGetValue(clip.OnTrigger, out var triggered))
            {
                Enter(triggered);
                FireEvents(-1, 0);
                continue;
            }
            var from = _time;
            var to = _time + remaining;
            if (to < clip.Length)
            {
                _time = to;
                FireEvents(from, to);
                clip.Sample(_time / clip.Length);
                return;
            }
            FireEvents(from, clip.Length);
            remaining = to - clip.Length;
            if (clip.Loop)
            {
                _time = 0;
                FireEvents(-1, 0);
                if (remaining <= 0)
                {
                    clip.Sample(0);
                    return;
                }
                continue;
            }
            clip.Sample(1);
            if (clip.Next == null || !_clips.TryGetValue(clip.Next, out var next))
            {
                _time = clip.Length;
                return;
            }
            Enter(next);
            FireEvents(-1, 0);
            if (remaining <= 0)
                return;
        }
    }

    protected override void Update(float deltaTime) => Advance(deltaTime);

    private void Enter(BoxClip clip)
    {
        _current = clip;
        _time = 0;
        clip.Sample(0);
    }

    // Events in (from, to]; an event at 0 fires on entering.
    private void FireEvents(float from, float to)
    {
        var clip = _current!;
        foreach (var (time, raise) in clip.Events)
        {
            if (time > from && time <= to)
                raise();
        }
    }
}
