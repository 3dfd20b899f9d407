using System.Numerics;
using Controllers.Sound;
using Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;

/// <summary>
/// The 3D box the impact-box window drops and opens: its clips raise the start, idle and open sounds and the ground
/// hit (particles and a shake of the window's background); <see cref="Open"/> plays the opening and answers when it ends.
/// </summary>
/// <remarks>Main thread. A box is opened once; its opened signal does not replay.</remarks>
public sealed class ImpactBox : DisposableBehaviour<ImpactBox.Model>
{
    public const string DefaultBox = "Default";
    public const string SilverBox = "Silver";
    public const string GoldBox = "Gold";
    public const string GemBox = "Gembox";
    public const string BoostBox = "Boost";

    /// <summary>Seconds after initialisation before the clips run.</summary>
    public const float AnimatorDelay = 0.5f;

    public const float ShakeDuration = 0.3f;
    public const float ShakeStrength = 0.05f;
    public const int ShakeVibrato = 20;
    public const float ShakeRandomness = 90;

    public static readonly int OpenTrigger = BoxAnimator.StringToHash("Open");
    public static readonly int MainTexId = Material.MainTexId;

    public enum LootboxAnimEventType
    {
        OnStart = 0,
        OnIdle = 1,
        OnOpen = 2,
    }

    /// <summary>The particles played when an item of the rarity is shown.</summary>
    public sealed record RarityVFX(RarityType RarityType, ParticleEmitter? Vfx);

    /// <param name="BgMaterial">The window background's material, whose main-texture offset the ground hit shakes.</param>
    /// <param name="Time">The frame clock of the delay and the shake.</param>
    public sealed record Model(Material? BgMaterial, UiTime Time)
    {
        /// <summary>Raises a sound event; the root's sound controller in the game.</summary>
        public Action<GameEventType>? Sounds { get; init; }

        /// <summary>The shake's random source; fixed in tests and pictures.</summary>
        public Random? Random { get; init; }
    }

    private readonly Subject<Unit> _opened = new();
    private readonly List<RarityVFX> _rarityVfx = [];
    private BoxAnimator? _animator;
    private ParticleEmitter? _groundHitVfx;
    private ParticleEmitter? _openVfx;
    private ParticleEmitter? _closedIdleVfx;
    private ParticleEmitter? _openedIdleVfx;

    public BoxAnimator? Animator => _animator;

    public bool IsOpened { get; private set; }

    /// <summary>The template's parts; what the layout sets on the component.</summary>
    public void Setup(BoxAnimator animator, ParticleEmitter groundHit, ParticleEmitter open, ParticleEmitter closedIdle, ParticleEmitter openedIdle,
        IEnumerable<RarityVFX> rarityVfx)
    {
        (_animator, _groundHitVfx, _openVfx, _closedIdleVfx, _openedIdleVfx) = (animator, groundHit, open, closedIdle, openedIdle);
        _rarityVfx.Clear();
        _rarityVfx.AddRange(rarityVfx);
    }

    public ParticleEmitter? GroundHitVfx => _groundHitVfx;

    public ParticleEmitter? OpenVfx => _openVfx;

    public ParticleEmitter? ClosedIdleVfx => _closedIdleVfx;

    public ParticleEmitter? OpenedIdleVfx => _openedIdleVfx;

    public IReadOnlyList<RarityVFX> RarityVfx => _rarityVfx;

    protected override void OnInit()
    {
        if (_animator != null)
            _animator.Enabled = false;
        Group.Add(ActiveModel.Time.Delay(AnimatorDelay).Subscribe(_ =>
        {
            if (_animator != null)
                _animator.Enabled = true;
        }));
    }

    /// <summary>Starts the opening; the stream emits once and completes when the opening clip has ended.</summary>
    public Observable<Unit> Open()
    {
        _animator?.SetTrigger(OpenTrigger);
        _closedIdleVfx?.Stop(clear: false);
        _openVfx?.Play();
        return _opened.Take(1);
    }

    /// <summary>Plays the rarity's item-drop sound and its particles, if it has any.</summary>
    public void PlayVFX(RarityType rarity)
    {
        if (SoundControllerExtensions.ItemRarityEvent(rarity) is { } sound)
            ActiveModel.Sounds?.Invoke(sound);
        var entry = _rarityVfx.FirstOrDefault(r => r.RarityType == rarity);
        entry?.Vfx?.Play();
    }

    public void OnStart(string boxType) => Raise(boxType, LootboxAnimEventType.OnStart);

    public void OnIdle(string boxType) => Raise(boxType, LootboxAnimEventType.OnIdle);

    public void OnOpen(string boxType) => Raise(boxType, LootboxAnimEventType.OnOpen);

    public void OnGroundHit()
    {
        _groundHitVfx?.Play();
        var material = ActiveModel.BgMaterial;
        if (material == null)
            return;
        var random = ActiveModel.Random ?? System.Random.Shared;
        var shake = new PlaneShake(ShakeStrength, ShakeVibrato, ShakeRandomness, ShakeDuration, random);
        Group.Add(ActiveModel.Time.Tween(ShakeDuration, 0, Ease.Linear, t => material.SetTextureOffset(MainTexId, shake.At(t))).Subscribe());
    }

    public void OnOpened()
    {
        _openedIdleVfx?.Play();
        IsOpened = true;
        _opened.OnNext(Unit.Default);
    }

    private void Raise(string boxType, LootboxAnimEventType type)
    {
        if (SoundControllerExtensions.LootboxAnimationEvent(boxType, (int)type) is { } sound)
            ActiveModel.Sounds?.Invoke(sound);
    }

    protected override void OnDestroy() => _opened.Dispose();

    /// <summary>
    /// A fading shake on the plane: <paramref name="vibrato"/> turns over its length, each in a direction up to
    /// <paramref name="randomness"/> degrees from the opposite of the last, ending at the start.
    /// </summary>
    private sealed class PlaneShake
    {
        private readonly Vector2[] _points;

        public PlaneShake(float strength, int vibrato, float randomness, float duration, Random random)
        {
            var count = Math.Max(1, (int)(vibrato * duration));
            _points = new Vector2[count + 2];
            var angle = random.NextSingle() * 360;
            for (var i = 1; i <= count; i++)
            {
                var fade = 1 - (i - 1) / (float)count;
                var radians = angle * MathF.PI / 180;
                _points[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * strength * fade;
                angle += 180 + (random.NextSingle() * 2 - 1) * randomness;
            }
        }

        public Vector2 At(float t)
        {
            var x = t * (_points.Length - 1);
            var i = Math.Min((int)x, _points.Length - 2);
            return Vector2.Lerp(_points[i], _points[i + 1], x - i);
        }
    }
}
