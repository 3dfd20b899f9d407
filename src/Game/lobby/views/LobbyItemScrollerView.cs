using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;

namespace UI;

/// <summary>
/// What the lobby's item cells share: a pressable tile with the item's icon, a loading placeholder until the icon
/// arrives and a badge in the corner. A click gives the cell's own model.
/// </summary>
public abstract class LobbyItemScrollerView<TModel> : GenericScrollerView<TModel, TModel>
{
    public static readonly Vector2 CellSize = new(220, 220);

    private readonly UiButton _button;
    private readonly RewardIcon _icon;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;

    protected LobbyItemScrollerView(string name, IRewardViewDependencies dependencies)
        : base(name)
    {
        Dependencies = dependencies;
        Size = CellSize;
        _button = Add(new UiButton("Button", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 26, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        _button.Place(UiAnchor.Center, Vector2.Zero, CellSize - new Vector2(16, 16));
        _icon = _button.Add(new RewardIcon("Icon"));
        _icon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(140, 140));
        var loading = new LoadingSwitch(_button, [_icon]);
        _loadingOn = loading.LoadingOn;
        _loadingOff = loading.LoadingOff;
        Loading = loading;
        BadgeObject = _button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 16 });
        BadgeObject.Place(UiAnchor.TopRight, new Vector2(-12, 12), new Vector2(32, 32));
        BadgeObject.SortOrder = 10;
        BadgeObject.Active = false;
    }

    protected IRewardViewDependencies Dependencies { get; }

    public UiButton Button => _button;

    public RewardIcon Icon => _icon;

    public LoadingSwitch Loading { get; }

    /// <summary>The dot the cell's badge view switches.</summary>
    public Widget BadgeObject { get; }

    public override Observable<TModel> OnClicked() => _button.OnClick.Select(this, static (_, cell) => cell.ActiveModel);

    protected sealed override void OnInit()
    {
        var presetId = FindPreset(ActiveModel);
        InitBadge(ActiveModel);
        _loadingOn.Switch();
        OnInitCell(ActiveModel);
        if (presetId == null)
            return;
        Disposables!.Add(Dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon =>
        {
            _icon.Show(presetId, icon);
            _loadingOff.Switch();
        }));
    }

    /// <summary>The preset of the item's record; null (logged) when the content has no such record.</summary>
    protected abstract string? FindPreset(TModel model);

    /// <summary>Initialises the badge view into the cell's group.</summary>
    protected abstract void InitBadge(TModel model);

    protected virtual void OnInitCell(TModel model)
    {
    }

    /// <summary>The record's preset, or a logged null when the record is missing.</summary>
    protected string? PresetOf<TRecord>(TRecord? record, Func<TRecord, string?> preset, string what, string? id)
        where TRecord : class
    {
        if (record != null)
            return preset(record);
        Log.Error($"[{GetType().Name}] Unable to show the {what} {id ?? "null"}: it is not in the content.");
        return null;
    }
}
