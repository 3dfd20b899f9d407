/*
 * Measures two costs of the player's avatar: one animated and drawn frame, and one change of
 * outfit. Setup builds two dolls from the shipped presets, one dressed and already dancing for the
 * frame benchmark, the other kept for dressing, so neither disturbs the other. MemoryPresets
 * supplies preset data synchronously and reads each file once, which keeps disk access out of the
 * repeated runs.
 */
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json;
using Platform.Rendering;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using UserContent;

namespace Bench;

/// <summary>
/// The avatar's per-frame cost (the animator's layers, cross-fades and pose, then the skinned parts drawn at their
/// bones) on a dancing, dressed doll, and the cost of dressing eight items. Goals: under 20 µs a frame with nothing
/// allocated, and under 2 ms for a dressing.
/// </summary>
[MemoryDiagnoser]
public class DollBench
{
    private static readonly (string? ItemId, string? ColorId)[] Outfit =
    [
        ("body_hoodie", "color_red"), ("legs_jeans", "color_white"), ("shoes_high_tops", "color_black"), ("hair_ponytail", "color_blue"),
        ("eyes_green", "color_white"), ("skin_default", "color_white"), ("makeup_none", "color_white"), ("eyebrows_default", "color_black"),
    ];

    /// <summary>
    /// The gesture names double as animator trigger names, so a renamed gesture must still match a
    /// trigger.
    /// </summary>
    private static readonly string[] Moves = Enum.GetNames<Presets.GestureType>();

    private readonly HeadlessRenderer _renderer = new();
    private PlayerAvatarDoll _doll = null!;
    private SkinnedMeshRenderer[] _meshes = [];
    private PlayerAvatarSmartCustomizationDoll _dresser = null!;
    /// <summary>
    /// Runs on across benchmark calls, so the gesture and face changes below come at their usual
    /// spacing.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = ShippedContent.Read();
        var presets = new MemoryPresets();
        _doll = DollSupport.Instantiate(null, presets.Read<AvatarPreset>("avatar_preset_2"), content, presets)!;
        var smart = _doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>()!;
        smart.Init(Unit.Default);
        // The presets arrive synchronously, so the clothes are expected to be on the doll by the
        // time its meshes are collected on the next line; collected earlier, the array would miss
        // them.
        smart.Customize(Outfit).Subscribe();
        _meshes = [.. _doll.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>()];
        _doll.SetAnimatorType(AvatarAnimatorCtrlType.Battle);
        _doll.PerformMove(AvatarAnimatorProperties.DanceIdle);
        // Half weight on the second layer makes the face animator blend, not just play one layer.
        _doll.AvatarFace!.AnimatorComponent!.SetLayerWeight(1, 0.5f);
        // Half a second of steps moves the dance past its start before anything is timed.
        for (var i = 0; i < 30; i++)
            _doll.AnimatorComponent!.Evaluate(1f / 60);

        var other = DollSupport.Instantiate(null, presets.Read<AvatarPreset>("avatar_preset_1"), content, presets)!;
        _dresser = other.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>()!;
        _dresser.Init(Unit.Default);
    }

    /// <summary>One frame: a gesture every half second and a face now and then keep cross-fades running.</summary>
    [Benchmark]
    public int AnimateAndPose()
    {
        var animator = _doll.AnimatorComponent!;
        _frame++;
        // Frame 30 fires Moves[1] and frame 60 Moves[2]; the index wraps at the end of the list,
        // which is when Moves[0] gets its turn.
        if (_frame % 30 == 0)
            animator.SetTrigger(Moves[_frame / 30 % Moves.Length]);
        // The face runs through 0 to 7: frame 90 sets 1, and frame 720 returns to 0. A gesture
        // fires on the same frame, since 90 is a multiple of 30.
        if (_frame % 90 == 0)
            animator.SetInteger(AvatarAnimatorProperties.Face.Id, _frame / 90 % 8);
        // The pose has to be worked out before the meshes are drawn, as they follow the bones.
        animator.Evaluate(1f / 60);
        _renderer.BeginFrame(Rgba.Black);
        _renderer.Begin3D(CameraView.Default);
        for (var i = 0; i < _meshes.Length; i++)
            _meshes[i].Draw3D(_renderer);
        _renderer.End3D();
        _renderer.EndFrame();
        // Returning the draw count gives BenchmarkDotNet a result to consume.
        return _renderer.Draws3D;
    }

    /// <summary>
    /// The same outfit is put on each time, and the subscription is dropped at once so that none
    /// pile up over the runs.
    /// </summary>
    [Benchmark]
    public void DressEightItems() => _dresser.Customize(Outfit).Subscribe().Dispose();

    private sealed class MemoryPresets : IDollPresets
    {
        private readonly Dictionary<string, object?> _cache = [];
        private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0");

        public T? Read<T>(string id) where T : class
        {
            // A missing file is cached as null too, so the disk is asked only once per id. An id
            // first read as one type and later as another gives null, because the cached object is
            // not converted.
            if (!_cache.TryGetValue(id, out var value))
            {
                var path = Path.Combine(_folder, id + ".json");
                value = File.Exists(path) ? JsonConvert.DeserializeObject<T>(File.ReadAllText(path)) : null;
                _cache[id] = value;
            }
            return value as T;
        }

        /// <summary>
        /// Return emits during Subscribe, which is what lets dressing finish within the call; a
        /// null id gives a null preset without a lookup.
        /// </summary>
        public Observable<AvatarPreset?> LoadAvatar(string? presetId) => Observable.Return(presetId == null ? null : Read<AvatarPreset>(presetId));

        public Observable<CustomizationPreset?> LoadItem(string? presetId) => Observable.Return(presetId == null ? null : Read<CustomizationPreset>(presetId));

        public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => Observable.Return(presetId == null ? null : Read<CustomizationColorPreset>(presetId));
    }
}
