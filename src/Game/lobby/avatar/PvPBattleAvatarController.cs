using Battle;
using Core;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using UserContent;
using UserModels;

namespace PlayerAvatar;

/// <summary>One side's avatar in a match: plays that side's good and perfect gestures, and its defeat when its health runs out.</summary>
public sealed class PvPBattleAvatarController : DisposableBehaviour<PvPBattleAvatarController.Model>
{
    private readonly ReactiveProperty<bool> _loaded = new(false);
    private PlayerAvatarDoll? _dollInstance;

    public Transform? AvatarAnchor { get; set; }

    public PlayerAvatarDoll? PlayerAvatarDoll => _dollInstance;

    /// <summary>Turns true once the doll is dressed, and stays true.</summary>
    public ReadOnlyReactiveProperty<bool> Loaded => _loaded;

    protected override void OnInit()
    {
        var model = ActiveModel;
        var doll = DollSupport.Instantiate(null, model.AvatarPreset, model.Content, model.Presets, AvatarAnchor ?? Transform);
        _dollInstance = doll;
        if (doll == null)
        {
            _loaded.Value = true;
            return;
        }
        if (doll.AvatarFace != null && model.Time != null)
            doll.AvatarFace.Time = model.Time;
        doll.SetAnimatorType(AvatarAnimatorCtrlType.Battle);
        Group.Add(model.OnGesture.Subscribe(g =>
        {
            if (g.State is GestureState.InCommonZone or GestureState.InPerfectZone)
                doll.PerformMove(g.Type);
        }));
        Group.Add(model.ObserveDead.Subscribe(_ => doll.PerformMove(AvatarAnimatorProperties.Defeat)));
        doll.AvatarFace?.SetFaceAnimWeight(BattleAvatarController.FaceWeight);
        if (doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>() is { } smart)
        {
            Group.Add(smart.Init(Unit.Default));
            // An item that cannot load leaves the doll as it is: the match must not wait for it.
            Group.Add(smart.Customize(model.Items.Select(i => (i.Id, i.ColorId))).Subscribe(_ => _loaded.Value = true, result =>
            {
                if (result.IsFailure)
                    Log.Error($"[PvPBattleAvatarController] Unable to dress the doll. Reason: {result.Exception.Message}");
                _loaded.Value = true;
            }));
        }
        else
        {
            _loaded.Value = true;
        }
        doll.PerformMove(AvatarAnimatorProperties.DanceIdle);
        Group.Add(Disposable.Create(() =>
        {
            doll.SceneObject.Destroy();
            _dollInstance = null;
        }));
    }

    protected override void OnDestroy() => _loaded.Dispose();

    /// <summary>One side of a match: its avatar, its items, its judged gestures and its deaths.</summary>
    public sealed class Model(AvatarPreset? avatarPreset, IReadOnlyList<UserCustomizationModel.Customization> items,
        Observable<(GestureType Type, GestureState State)> onGesture, Observable<Unit> observeDead, ContentStorage content, IDollPresets? presets = null, TimeProvider? time = null)
    {
        /// <summary>The match loop's clock for the face loop; R3's default when none.</summary>
        public TimeProvider? Time { get; } = time;

        public AvatarPreset? AvatarPreset { get; } = avatarPreset;

        public IReadOnlyList<UserCustomizationModel.Customization> Items { get; } = items;

        /// <summary>Each gesture of this side with the zone it was judged in.</summary>
        public Observable<(GestureType Type, GestureState State)> OnGesture { get; } = onGesture;

        /// <summary>Fires each time this side's health is 0 or less.</summary>
        public Observable<Unit> ObserveDead { get; } = observeDead;

        public ContentStorage Content { get; } = content;

        public IDollPresets Presets { get; } = presets ?? BundleDollPresets.Instance;
    }
}
