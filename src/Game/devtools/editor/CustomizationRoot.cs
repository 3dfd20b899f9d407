using Controllers.Sound;
using Core;
using PlayerAvatar;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Scenes;
using Platform.UI;
using R3;
using Support;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;
using UserServices.Relay;

namespace CustomizationEditor;

/// <summary>
/// The customisation editor's root: loads the configuration and the content itself (no sign-in, no boot), builds one
/// dropdown per customisation category and dresses the editor doll with the chosen items.
/// </summary>
public sealed class CustomizationRoot : Component, IGlobalDependencies
{
    /// <summary>The one colour the editor dresses every item in.</summary>
    public const string ItemColor = "color_white";

    public static readonly TimeSpan DressingDelay = TimeSpan.FromSeconds(0.5);

    private const string Tag = "[CustomizationRoot] ";

    private readonly CompositeDisposable _rootGroup = new();
    private readonly CompositeDisposable _dollGroup = new();
    private readonly GamePoolWrapper _pool = new();
    private EditorAvatarCustomizationController? _equip;

    /// <summary>The router of the network settings.</summary>
    public string routerAddress = "";
    public EditorPlayerAvatarSmartCustomizationDoll smartDoll = null!;
    public PlayerAvatarDoll avatarDoll = null!;
    public Widget parent = null!;
    public Func<UiDropdown> dropdownTemplate = () => new UiDropdown();
    public UiDropdown animationDropdown = null!;
    public UiToggle showUIToggle = null!;
    public Widget controlsContainer = null!;
    public IHttpTransport http = null!;
    public IMainThreadQueue mainThread = null!;
    public TimeProvider time = TimeProvider.System;

    /// <summary>Loads a preset's icon (sprite name); the presets service's by default.</summary>
    public Func<string?, Observable<string?>> loadIcon = PresetsService.LoadPresetIcon;

    /// <summary>This root while the editor's scene has one.</summary>
    public static IGlobalDependencies? Instance { get; private set; }

    public ContentStorage? Content { get; internal set; }

    public IGamePool GamePool => _pool;

    /// <summary>The items offered so far, each in the editor's colour.</summary>
    public List<UserCustomizationModel.Customization> AvailableItems { get; } = [];

    /// <summary>The first offered item of each category, in the order they were offered.</summary>
    public List<string> InitialItems { get; } = [];

    public EditorAvatarCustomizationController? EquipController => _equip;

    /// <summary>The category dropdowns made so far.</summary>
    public List<UiDropdown> Dropdowns { get; } = [];

    // The editor provides only the content and the pool.
    public UserModel? User => null;

    public WindowsService WindowsService => throw new InvalidOperationException("The customization editor has no windows.");

    public WindowsResolver? WindowsResolver => null;

    public LocalizationService? LocalizationService => null;

    public SoundsController? SoundsController => null;

    public AnalyticsWrapper? AnalyticsWrapper => null;

    public RewardModelFactory? RewardModelFactory => null;

    public RewardViewFactory RewardViewFactory => throw new InvalidOperationException("The customization editor shows no rewards.");

    public UserServices.Cheats.CheatService? CheatService => null;

    public UI.ContextTutorial.ContextTutorialController? ContextTutorialController => null;

    protected override void Start()
    {
        Scenes?.DontDestroyOnLoad(SceneObject);
        Instance = this;
        smartDoll.SceneObject.SetActive(false);
        var requests = new FailureWatch(GetNetworkRequestBuilder());
        var builder = (INetworkRequestBuilder)requests;
        // Steps that stop with the root: disposing the group ends the one under way and starts no later one.
        var configuration = NetworkTools.LoadConfiguration(NetworkSettings.EnvironmentType.Develop, new NetworkClient(routerAddress, builder));
        var content = RelaySteps.Then(configuration, c => LoadContentMap(builder, c.content ?? ""));
        var dropdowns = RelaySteps.Then(content, _ => Setup());
        var chain = RelaySteps.Then(dropdowns, _ => Observable.Timer(DressingDelay, time)).OnErrorResumeAsFailure();
        _rootGroup.Add(chain.Subscribe(_ => CreateDoll(), completion =>
        {
            if (!completion.IsFailure)
                return;
            // No retry, no window: the failure is told once, and a failed reply the request log has already told is not told again as an error.
            var line = Tag + "Unable to open the editor: " + completion.Exception.Message;
            if (requests.SawFailure)
                Log.Warning(line);
            else
                Log.Error(line);
        }));
        _rootGroup.Add(animationDropdown.OnValueChanged.Subscribe(index =>
        {
            if (index < animationDropdown.Options.Count)
                avatarDoll.PerformMove(animationDropdown.Options[index].Text);
        }));
        _rootGroup.Add(showUIToggle.IsOn.Subscribe(SetUIVisible));
    }

    public INetworkRequestBuilder GetNetworkRequestBuilder() => new LogRequestBuilder(new EngineNetworkRequestBuilder(http, mainThread));

    public static DirectusContentService GetContentService(INetworkRequestBuilder builder, string contentAddress) => new(contentAddress, builder);

    public Observable<Unit> LoadContentMap(INetworkRequestBuilder builder, string contentAddress) =>
        GetContentService(builder, contentAddress).LoadContent().Select(content =>
        {
            Content = content;
            return Unit.Default;
        });

    /// <summary>The equip controller, its dressing on every change, and the category dropdowns in content order.</summary>
    public Observable<Unit> Setup()
    {
        var content = Content ?? throw new InvalidOperationException("The editor has no content yet.");
        _equip = new EditorAvatarCustomizationController([], AvailableItems, content);
        _rootGroup.Add(_equip.ObserveCustomizationSet().Subscribe(_ =>
        {
            _dollGroup.Clear();
            var items = _equip.EquippedItems.Where(i => i?.Id != null).Select(i => (i!.Id!, i.ColorId ?? ItemColor)).ToList();
            _dollGroup.Add(smartDoll.Customize(items).Subscribe());
        }));
        // Each category's stream completes at once, so they run one after another.
        foreach (var category in content.CustomizationCategories ?? [])
            _rootGroup.Add(SetupDropdownByCategory(category.id).Subscribe());
        return Observable.Return(Unit.Default);
    }

    /// <summary>A pooled dropdown of the category's items; an item joins it when its icon has loaded. Completes at once.</summary>
    public Observable<Unit> SetupDropdownByCategory(string? categoryId)
    {
        var content = Content!;
        var dropdown = _pool.SpawnWidget(dropdownTemplate, parent);
        dropdown.ClearOptions();
        Dropdowns.Add(dropdown);
        var icons = new CompositeDisposable();
        _rootGroup.Add(Disposable.Create(() =>
        {
            icons.Dispose();
            Dropdowns.Remove(dropdown);
            _pool.DespawnWidget(dropdown);
        }));
        foreach (var item in (content.Customizations ?? []).Where(i => string.Equals(i.categoryId, categoryId, StringComparison.Ordinal)))
        {
            var itemId = item.id ?? "";
            icons.Add(loadIcon(item.preset).SafeSubscribe(icon =>
            {
                if (dropdown.IsDestroyed)
                    return;
                dropdown.AddOptions([new UiDropdownOption(itemId, icon == null ? null : UiSprite.Icon(icon))]);
                if (dropdown.Options.Count == 1)
                {
                    InitialItems.Add(itemId);
                    dropdown.RefreshShownValue();
                }
                AvailableItems.Add(new UserCustomizationModel.Customization(itemId, ItemColor));
            }));
        }
        icons.Add(dropdown.OnValueChanged.Subscribe(index =>
        {
            var chosen = dropdown.Options[index].Text;
            if ((content.Customizations ?? []).FirstOrDefault(i => string.Equals(i.id, chosen, StringComparison.Ordinal)) is { id: { } id })
                _equip?.SetCustomization(id);
        }));
        return Observable.Return(Unit.Default);
    }

    /// <summary>Shows the doll, plays the last animation of the list and dresses every initial item known by now.</summary>
    public void CreateDoll()
    {
        smartDoll.SceneObject.SetActive(true);
        if (animationDropdown.Options.Count > 0)
            avatarDoll.PerformMove(animationDropdown.Options[^1].Text);
        _equip?.SetCustomizationMulti(InitialItems.ToList());
    }

    public void CustomizePlayerAvatar(string itemId) => _equip?.SetCustomization(itemId);

    public void SetUIVisible(bool visible) => controlsContainer.Alpha = visible ? 1 : 0;

    /// <summary>Fills the animation list with the doll's animator parameters, in animator order.</summary>
    public void RefillAnimationList()
    {
        animationDropdown.ClearOptions();
        var parameters = avatarDoll.AnimatorComponent?.Controller?.Parameters ?? [];
        animationDropdown.AddOptions(parameters.Select(p => new UiDropdownOption(p.Name)));
        animationDropdown.RefreshShownValue();
    }

    // Remembers whether any reply failed, which the request log reports as an error itself.
    private sealed class FailureWatch(INetworkRequestBuilder inner) : INetworkRequestBuilder
    {
        public bool SawFailure { get; private set; }

        public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data) =>
            inner.Request(api, verb, headers, data).Do(response => SawFailure |= response.Type != NetworkResponse.ResponseType.Success);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        _dollGroup.Clear();
        _rootGroup.Clear();
        Log.Info(Tag + "Closed");
    }
}
