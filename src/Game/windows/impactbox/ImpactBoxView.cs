using Controllers.Sound;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Presets;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>The window's box: made from the box preset's template in the studio, opened on request, showing a rarity's effect.</summary>
public sealed class ImpactBoxView : DisposableView<ImpactBoxView.Model>
{
    public sealed record Model(Material? BgMaterial, ContentStorage Content, UiTime Time, Action<GameEventType>? Sounds, Transform Anchor)
    {
        /// <summary>Loads a box preset; the bundle load in the game.</summary>
        public Func<string?, Observable<ImpactBoxPreset?>> LoadPreset { get; init; } = PresetsService.LoadPreset<ImpactBoxPreset>;

        /// <summary>The shake's random source for the box; fixed in tests and pictures.</summary>
        public Random? Random { get; init; }
    }

    private ImpactBox? _impactBox;

    /// <summary>The box once it exists; null before and after.</summary>
    public ImpactBox? ImpactBox => _impactBox;

    protected override void OnInit()
    {
    }

    /// <summary>Makes the box of the record; one value with the box's transform, none when the preset or template is missing.</summary>
    public Observable<Transform> Load(string impactBoxId)
    {
        var model = ActiveModel!;
        var box = model.Content.GetImpactBoxById(impactBoxId);
        if (box == null)
            return Observable.Throw<Transform>(new InvalidOperationException($"The impact box {impactBoxId} has no record."));
        return model.LoadPreset(box.preset).Take(1).SelectMany(preset =>
        {
            var prefab = ImpactBoxTemplates.Find(preset?.impactBoxTemplate);
            if (preset == null || prefab == null)
            {
                Log.Error($"[ImpactBoxView] Unable to load the box {impactBoxId}: its preset {box.preset} or template {preset?.impactBoxTemplate} is missing.");
                return Observable.Empty<Transform>();
            }
            Unload();
            var obj = prefab.Instantiate(model.Anchor);
            ImpactBoxStudio.Place(obj);
            _impactBox = obj.GetComponent<ImpactBox>()!;
            Disposables.Add(_impactBox.Init(new ImpactBox.Model(model.BgMaterial, model.Time) { Sounds = model.Sounds, Random = model.Random }));
            return Observable.Return(obj.Transform);
        });
    }

    /// <summary>Raises the opened sound and opens the box; without a box it answers at once.</summary>
    public Observable<Unit> Open()
    {
        ActiveModel?.Sounds?.Invoke(GameEventType.US_LootBoxOpened);
        return _impactBox?.Open() ?? Observable.Return(Unit.Default);
    }

    public void PlayRarityVFX(RarityType rarity) => _impactBox?.PlayVFX(rarity);

    public void Unload()
    {
        if (_impactBox == null)
            return;
        _impactBox.SceneObject.Destroy();
        _impactBox = null;
    }
}
