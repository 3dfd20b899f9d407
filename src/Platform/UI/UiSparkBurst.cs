using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>
/// A UI particle effect drawn from primitives: each play throws a burst of small sparks out of the widget's centre,
/// which fly, shrink and fade over <see cref="Duration"/> seconds. Seeded, so a burst looks the same every run.
/// </summary>
public sealed class UiSparkBurst : Widget
{
    private readonly UiTime _time;
    private readonly Vector2[] _directions;
    private readonly float[] _speeds;
    private IDisposable? _running;
    private float _elapsed;

    public UiSparkBurst(UiTime time, string name = "", int sparkCount = 14, int seed = 7)
        : base(name)
    {
        _time = time;
        var random = new Random(seed);
        _directions = new Vector2[sparkCount];
        _speeds = new float[sparkCount];
        for (var i = 0; i < sparkCount; i++)
        {
            var angle = (i + (float)random.NextDouble() * 0.6f) / sparkCount * MathF.Tau;
            _directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _speeds[i] = 0.6f + (float)random.NextDouble() * 0.6f;
        }
    }

    public float Duration { get; set; } = 1;

    public Rgba Color { get; set; } = new(1f, 0.85f, 0.3f);

    /// <summary>How far the sparks fly, in reference units.</summary>
    public float Reach { get; set; } = 90;

    public bool IsPlaying => _running != null;

    /// <summary>Plays made since creation, for views that check their effect ran.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts a burst afresh (a running one starts over).</summary>
    public void Play()
    {
        Stop();
        PlayCount++;
        _elapsed = 0;
        _running = _time.EveryFrameDelta.Subscribe(dt =>
        {
            _elapsed += dt;
            if (_elapsed >= Duration)
                Stop();
        });
    }

    public void Stop()
    {
        _running?.Dispose();
        _running = null;
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        if (_running == null || Duration <= 0)
            return;
        var t = Math.Clamp(_elapsed / Duration, 0, 1);
        var eased = 1 - (1 - t) * (1 - t);
        var alpha = context.Alpha * (1 - t);
        var size = 12 * context.Scale * (1 - 0.6f * t);
        for (var i = 0; i < _directions.Length; i++)
        {
            var at = rect.Center + _directions[i] * (Reach * _speeds[i] * eased * context.Scale);
            context.Painter.FillRect(new UiRect(at.X - size / 2, at.Y - size / 2, size, size), Color with { A = Color.A * alpha }, size / 2);
        }
    }

    protected override void OnDestroyed() => Stop();
}
