using Battle;
using Battle.Recognition;
using Core;
using Platform.Scenes;
using R3;
using UserContent;

namespace PlayerAvatar;

/// <summary>Puts the dressed avatar at its anchor in a solo or tutorial battle and plays every recognised gesture on it.</summary>
public sealed class BattleAvatarController : DisposableBehaviour<BattleAvatarController.Model>
{
    public const float FaceWeight = 0.5f;

    private PlayerAvatarDoll? _dollInstance;

    /// <summary>Where the doll stands; this object when unset.</summary>
    public Transform? AvatarAnchor { get; set; }

    public PlayerAvatarDoll? PlayerAvatarDoll => _dollInstance;

    /// <summary>The layer the doll and all it is dressed in go on, so a camera can draw it alone; left as built when unset.</summary>
    public string? RenderLayer { get; set; }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var doll = DollSupport.Instantiate(null, model.LevelData.AvatarPreset, model.Content, model.Presets, AvatarAnchor ?? Transform);
        _dollInstance = doll;
        if (doll == null)
            return;
        if (doll.AvatarFace != null && model.Time != null)
            doll.AvatarFace.Time = model.Time;
        doll.SetAnimatorType(AvatarAnimatorCtrlType.Battle);
        Group.Add(model.GestureAnalyser.ObserveGesture.Subscribe(doll.PerformMove));
        Group.Add(model.BattleFinishObservable.Subscribe(result =>
            doll.PerformMove(result.ResultType == BattleResult.BattleResultType.Victory ? AvatarAnimatorProperties.Win : AvatarAnimatorProperties.Defeat)));
        doll.AvatarFace?.SetFaceAnimWeight(FaceWeight);
        var smart = doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>();
        if (smart != null)
        {
            var dressing = new CompositeDisposable();
            dressing.Add(smart.Init(Unit.Default));
            dressing.Add(smart.Customize(model.LevelData.CustomizationItems.Select(i => (i.Id, i.ColorId))).Subscribe(_ => PutOnRenderLayer(doll)));
            Group.Add(dressing);
        }
        PutOnRenderLayer(doll);
        doll.PerformMove(AvatarAnimatorProperties.DanceIdle);
        Group.Add(Disposable.Create(() =>
        {
            doll.SceneObject.Destroy();
            _dollInstance = null;
        }));
    }

    private void PutOnRenderLayer(PlayerAvatarDoll doll)
    {
        if (RenderLayer != null && !doll.SceneObject.IsDestroyed)
            Layers.SetLayerRecursively(doll.SceneObject, Layers.NameToLayer(RenderLayer));
    }

    public sealed class Model(IAvatarPresetAble levelData, IGestureAnalyser gestureAnalyser, Observable<BattleResult> battleFinishObservable,
        ContentStorage content, IDollPresets? presets = null, TimeProvider? time = null)
    {
        /// <summary>The battle loop's clock for the face loop; R3's default when none.</summary>
        public TimeProvider? Time { get; } = time;

        public IAvatarPresetAble LevelData { get; } = levelData;

        public IGestureAnalyser GestureAnalyser { get; } = gestureAnalyser;

        public Observable<BattleResult> BattleFinishObservable { get; } = battleFinishObservable;

        public ContentStorage Content { get; } = content;

        public IDollPresets Presets { get; } = presets ?? BundleDollPresets.Instance;
    }
}
