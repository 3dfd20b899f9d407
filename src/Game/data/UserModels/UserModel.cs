using R3;

namespace UserModels;

/// <summary>The client's copy of the player profile.</summary>
/// <remarks>Main thread only. It changes only through <see cref="ApplyPatch"/>; every application uploads the whole profile.</remarks>
public sealed class UserModel
{
    private readonly IUserModelUploader? _uploader;
    private readonly ReactiveProperty<string?> _name = new(null);
    private readonly List<string> _deviceIds = [];

    /// <param name="uploader">The backend that receives the profile after each patch; null for a model that never uploads.</param>
    public UserModel(IUserModelUploader? uploader)
    {
        _uploader = uploader;
    }

    public string? Id { get; set; }

    public string? Version { get; set; }

    public ReadOnlyReactiveProperty<string?> Name => _name;

    /// <summary>The backend's creation stamp; only copied, never interpreted.</summary>
    public long Creation { get; set; }

    public IReadOnlyList<string> DeviceIds => _deviceIds;

    /// <summary>The list itself, which the snapshot hands out unchanged.</summary>
    internal List<string> DeviceIdList => _deviceIds;

    public UserSocialModel Social { get; } = new();

    public UserMoneysModel Moneys { get; } = new();

    public UserCustomizationModel Customization { get; } = new();

    public UserAvatarModel Avatars { get; } = new();

    public UserLevelsModel Levels { get; } = new();

    public UserTutorialModel Tutorial { get; } = new();

    public UserSettingsModel Settings { get; } = new();

    public UserSkillsModel Skills { get; } = new();

    public UserStaminaModel Stamina { get; } = new();

    public UserRatingModel Rating { get; } = new();

    public UserHubCustomizationModel HubCustomization { get; } = new();

    public UserBoosterActiveModel BoosterActiveModel { get; } = new();

    public UserBoosterInventoryModel BoosterInventoryModel { get; } = new();

    public UserShopModel ShopModel { get; } = new();

    public UserEventModel EventModel { get; } = new();

    public UserPinActiveModel PinActiveModel { get; } = new();

    public UserPinInventoryModel PinInventoryModel { get; } = new();

    public UserGranuleInventoryModel GranuleInventoryModel { get; } = new();

    public UserAnalyticsModel AnalyticsModel { get; } = new();

    public UserReviewModel Review { get; } = new();

    public UserBattlePassModel BattlePass { get; } = new();

    /// <summary>Applies the patch, then uploads the whole profile and returns the upload's completion.</summary>
    /// <remarks>Every change and notification has happened when this returns; the upload is already under way.</remarks>
    public Observable<Unit> ApplyPatch(UserModelPatch patch)
    {
        FillWithData(patch);
        if (_uploader == null)
            return Observable.Return(Unit.Default);
        return _uploader.Patch(GameLoader.GetUserPatch(this));
    }

    /// <summary>Applies the patch without any upload.</summary>
    public void FillWithData(UserModelPatch patch)
    {
        if (!string.IsNullOrEmpty(patch._id))
            Id = patch._id;
        if (!string.IsNullOrEmpty(patch.version))
            Version = patch.version;
        if (patch.creation != 0)
            Creation = patch.creation;
        if (!string.IsNullOrEmpty(patch.name))
            _name.Value = patch.name;
        if (patch.deviceIds is { Count: > 0 })
        {
            // The snapshot hands out this very list, so copy before clearing.
            var ids = patch.deviceIds.NonNull().ToList();
            _deviceIds.Clear();
            _deviceIds.AddRange(ids);
        }

        if (patch.social != null)
            Social.Apply(patch.social);
        if (patch.moneys != null)
            Moneys.Apply(patch.moneys);
        if (patch.customization != null)
            Customization.Apply(patch.customization);
        if (patch.avatars != null)
            Avatars.Apply(patch.avatars);
        if (patch.levels != null)
            Levels.Apply(patch.levels);
        if (patch.tutorial != null)
            Tutorial.Apply(patch.tutorial);
        if (patch.settings != null)
            Settings.Apply(patch.settings);
        if (patch.skills != null)
            Skills.Apply(patch.skills);
        if (patch.stamina != null)
            Stamina.Apply(patch.stamina);
        if (patch.rating != null)
            Rating.Apply(patch.rating);
        if (patch.hubCustomization != null)
            HubCustomization.Apply(patch.hubCustomization);
        if (patch.boosterActive != null)
            BoosterActiveModel.Apply(patch.boosterActive);
        if (patch.boosterInventory != null)
            BoosterInventoryModel.Apply(patch.boosterInventory);
        if (patch.shop != null)
            ShopModel.Apply(patch.shop);
        if (patch.events != null)
            EventModel.Apply(patch.events);
        if (patch.pinActive != null)
            PinActiveModel.Apply(patch.pinActive);
        if (patch.pinInventory != null)
            PinInventoryModel.Apply(patch.pinInventory);
        if (patch.granuleInventory != null)
            GranuleInventoryModel.Apply(patch.granuleInventory);
        if (patch.analytics != null)
            AnalyticsModel.Apply(patch.analytics);
        if (patch.review != null)
            Review.Apply(patch.review);
        if (patch.battlePass != null)
            BattlePass.Apply(patch.battlePass);
    }

    /// <summary>A detached copy: filling it sends nothing, and patches applied to it are never uploaded.</summary>
    /// <remarks>A copy going up would overwrite the newer live profile on the server.</remarks>
    public UserModel MakeACopy()
    {
        var copy = new UserModel(null);
        copy.FillWithData(GameLoader.GetUserPatch(this));
        return copy;
    }
}
