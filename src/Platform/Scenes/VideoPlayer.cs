using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Scenes;

/// <summary>A video clip: its path under the content folder and its length in seconds (0 when not known).</summary>
public sealed record VideoClip(string Path, float Length = 0)
{
    /// <summary>The clip's file name without its extension, which the player shows.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path.Replace('\\', '/'));
}

public enum VideoSource
{
    VideoClip,
    Url,
}

/// <summary>
/// Stands in for a video player: the desktop decodes no video, so a playing clip shows its name (and, with a known
/// length, a progress bar) in the target picture. Clips play only from inside the content folder: a rooted path
/// or one that climbs out of it is refused with a log line and nothing plays.
/// </summary>
/// <remarks>
/// Main thread only. The picture is drawn into <see cref="TargetTexture"/> between frames, as a camera snapshot is;
/// with only a <see cref="TargetImage"/> the player makes a target of its own for the image to show.
/// </remarks>
public sealed class VideoPlayer : Component
{
    public const int OwnTargetWidth = 480;

    public const int OwnTargetHeight = 270;

    private static readonly Rgba Background = Rgba.FromBytes(12, 14, 22);
    private static readonly Rgba Frame = Rgba.FromBytes(90, 110, 160);
    private static readonly Rgba Bar = Rgba.FromBytes(120, 200, 255);

    private VideoClip? _clip;
    private string? _url;
    private RenderTarget? _ownTarget;

    public VideoSource Source { get; set; } = VideoSource.VideoClip;

    /// <summary>The clip to play; setting it makes the clip the source.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Source = VideoSource.VideoClip;
            Release();
        }
    }

    /// <summary>A path under the content folder to play; setting it makes the address the source.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            _url = value;
            Source = VideoSource.Url;
            Release();
        }
    }

    /// <summary>The picture the player draws into.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>A UI picture that shows the player's target.</summary>
    public UiRawImage? TargetImage { get; set; }

    public bool IsLooping { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPrepared { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The source's length in seconds; 0 when not known (an address, or a clip without one): it then plays until stopped.</summary>
    public double Length => Source == VideoSource.VideoClip ? _clip?.Length ?? 0 : 0;

    /// <summary>The path under the content folder of the source last prepared, separated by '/'; null before any.</summary>
    public string? PreparedPath { get; private set; }

    /// <summary>The name shown while playing: the clip's name, or the address's file name.</summary>
    public string? Caption { get; private set; }

    /// <summary>Raised when a source is prepared and ready to play.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised each time a clip of known length reaches its end (every pass when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Checks the source; true when it may play. A refused one is logged and leaves the player unprepared.</summary>
    public bool Prepare()
    {
        if (IsPrepared)
            return true;
        var path = Source == VideoSource.VideoClip ? _clip?.Path : _url;
        if (!TryContentPath(path, out var normalized, out var reason))
        {
            Log.Error($"[VideoPlayer] '{Name}' refused the video '{path}': {reason}. Videos play only from inside the content folder.");
            return false;
        }
        PreparedPath = normalized;
        Caption = Source == VideoSource.VideoClip ? _clip!.Name : System.IO.Path.GetFileNameWithoutExtension(normalized);
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
        return true;
    }

    /// <summary>Plays the source from where it is (its start after a stop); nothing plays when it is refused.</summary>
    public void Play()
    {
        if (!Prepare())
            return;
        // A clip that played to its end starts over.
        if (Length > 0 && Time >= Length)
            Time = 0;
        IsPlaying = true;
        Paint();
    }

    /// <summary>Stops, rewinds and clears the picture; the next play prepares again.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
        Time = 0;
        Paint();
    }

    protected override void Update(float deltaTime)
    {
        if (!IsPlaying)
            return;
        Time += deltaTime;
        var length = Length;
        if (length > 0 && Time >= length)
        {
            if (IsLooping)
            {
                Time %= length;
            }
            else
            {
                Time = length;
                IsPlaying = false;
            }
            LoopPointReached?.Invoke(this);
        }
        Paint();
    }

    protected override void OnDestroy()
    {
        _ownTarget?.Dispose();
        _ownTarget = null;
    }

    /// <summary>
    /// The path relative to the content folder, separators as '/', '.' and inner '..' resolved; false with the
    /// reason for an empty path, a rooted one, one naming a drive or scheme, or one that climbs out.
    /// </summary>
    public static bool TryContentPath(string? path, out string normalized, out string reason)
    {
        normalized = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "no path was given";
            return false;
        }
        if (path.Contains(':', StringComparison.Ordinal) || path.Contains('\0', StringComparison.Ordinal))
        {
            reason = "it names a drive or an address scheme";
            return false;
        }
        var slashed = path.Replace('\\', '/');
        if (slashed.StartsWith('/') || Path.IsPathRooted(path))
        {
            reason = "it is rooted";
            return false;
        }
        var parts = new List<string>();
        foreach (var part in slashed.Split('/'))
        {
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    reason = "it leaves the content folder";
                    return false;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            reason = "it names the content folder itself";
            return false;
        }
        normalized = string.Join('/', parts);
        reason = string.Empty;
        return true;
    }

    private void Release()
    {
        IsPlaying = false;
        IsPrepared = false;
        Time = 0;
    }

    private RenderTarget? Target()
    {
        if (TargetTexture is { IsDisposed: false } target)
        {
            if (TargetImage != null)
                TargetImage.Texture = target;
            return target;
        }
        if (TargetImage == null)
            return null;
        if (_ownTarget == null && Scenes?.Pipeline is { } pipeline)
            _ownTarget = pipeline.CreateRenderTarget(OwnTargetWidth, OwnTargetHeight, depthBits: 0);
        TargetImage.Texture = _ownTarget;
        return _ownTarget;
    }

    private void Paint()
    {
        var target = Target();
        var renderer = Scenes?.Pipeline?.Renderer;
        if (target == null || renderer == null)
            return;
        renderer.BeginRenderTarget(target, Background);
        if (IsPlaying && Caption != null)
        {
            float width = target.Width, height = target.Height;
            renderer.DrawRectangleLines(new RectF(2, 2, width - 4, height - 4), 2, Frame);
            var size = MathF.Max(10, height / 8);
            var measured = renderer.MeasureText(Caption, size);
            renderer.DrawText(Caption, new Vector2((width - measured.X) / 2, (height - measured.Y) / 2), size, Rgba.White);
            if (Length > 0)
                renderer.DrawRectangle(new RectF(8, height - 14, (width - 16) * (float)(Time / Length), 6), Bar);
        }
        renderer.EndRenderTarget();
    }
}
