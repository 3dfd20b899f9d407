using Controllers.Sound;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;
using Presets;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>A loot box made from its preset's template under an anchor, opened by its animator's "Open" trigger.</summary>
/// <remarks>Nothing in the game shows a loot box yet; the view exists for when something does.</remarks>
public sealed class LootBoxView : DisposableView<LootBoxView.Model>
{
    public const float OpenEffectDurationSec = 3f;

    public static readonly int OpenTrigger = BoxAnimator.StringToHash("Open");

    public sealed record Model(string LootBoxId)
    {
        public required ContentStorage Content { get; init; }

        public required UiTime Time { get; init; }

        public required Transform Anchor { get; init; }

        public Action<GameEventType>? Sounds { get; init; }

        /// <summary>Loads a loot box preset; the bundle load in the game.</summary>
        public Func<string?, Observable<LootBoxPreset?>> LoadPreset { get; init; } = PresetsService.LoadPreset<LootBoxPreset>;
    }

    private readonly Subject<Transform> _lootBoxMeshLoadObservable = new();
    private BoxAnimator? _lootBoxAnimator;

    /// <summary>The created box's animator; null until its preset has arrived.</summary>
    public BoxAnimator? LootBoxAnimator => _lootBoxAnimator;

    /// <summary>The created box's transform, each time a box has been created.</summary>
    public Observable<Transform> ObserveDynamicMeshAnchor() => _lootBoxMeshLoadObservable;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var box = model.Content.LootBoxes?.FirstOrDefault(b => b.id == model.LootBoxId);
        if (box == null)
        {
            Log.Error($"[LootBoxView] The loot box {model.LootBoxId} has no record.");
            return;
        }
        Disposables.Add(model.LoadPreset(box.preset).Take(1).Subscribe(preset =>
        {
            var prefab = LootBoxTemplates.Find(preset?.mesh);
            if (prefab == null)
            {
                Log.Error($"[LootBoxView] Unable to show the loot box {model.LootBoxId}: its preset {box.preset} or mesh {preset?.mesh} is missing.");
                return;
            }
            var obj = prefab.Instantiate(model.Anchor);
            _lootBoxAnimator = obj.GetComponent<BoxAnimator>();
            Disposables.Add(Disposable.Create(() =>
            {
                obj.Destroy();
                _lootBoxAnimator = null;
            }));
            _lootBoxMeshLoadObservable.OnNext(obj.Transform);
        }));
    }

    /// <summary>Starts the opening and sounds it; one unit when the opening's effect has had its time.</summary>
    public Observable<Unit> Open()
    {
        _lootBoxAnimator?.SetTrigger(OpenTrigger);
        ActiveModel?.Sounds?.Invoke(GameEventType.US_LootBoxOpened);
        return ActiveModel!.Time.Delay(OpenEffectDurationSec);
    }
}
