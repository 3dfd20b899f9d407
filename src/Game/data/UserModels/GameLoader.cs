using UserModels;

/// <summary>Writes the whole profile into one patch: the upload, the copy source and the local side of a sign-in conflict.</summary>
public static class GameLoader
{
    /// <remarks>The device-id list and the event entries are the model's own objects: only read the result.</remarks>
    public static UserModelPatch GetUserPatch(UserModel user) => new()
    {
        _id = user.Id,
        version = user.Version,
        name = user.Name.CurrentValue,
        creation = user.Creation,
        deviceIds = user.DeviceIdList,
        social = user.Social.ToPatch(),
        moneys = user.Moneys.ToPatch(),
        customization = user.Customization.ToPatch(),
        avatars = user.Avatars.ToPatch(),
        levels = user.Levels.ToPatch(),
        tutorial = user.Tutorial.ToPatch(),
        settings = user.Settings.ToPatch(),
        skills = user.Skills.ToPatch(),
        stamina = user.Stamina.ToPatch(),
        rating = user.Rating.ToPatch(),
        hubCustomization = user.HubCustomization.ToPatch(),
        boosterActive = user.BoosterActiveModel.ToPatch(),
        boosterInventory = user.BoosterInventoryModel.ToPatch(),
        shop = user.ShopModel.ToPatch(),
        events = user.EventModel.ToPatch(),
        pinActive = user.PinActiveModel.ToPatch(),
        pinInventory = user.PinInventoryModel.ToPatch(),
        granuleInventory = user.GranuleInventoryModel.ToPatch(),
        analytics = user.AnalyticsModel.ToPatch(),
        review = user.Review.ToPatch(),
        battlePass = user.BattlePass.ToPatch(),
    };
}
