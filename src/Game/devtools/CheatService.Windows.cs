using Platform.Logging;
using UI.Rewards;
using UserContent;

namespace UserServices.Cheats;

public sealed partial class CheatService
{
    public const string ShopSource = "cheat_service";

    /// <summary>The booster inventory of the earn skill, over the open windows.</summary>
    public void OpenInventoryWindow() => OpenWindow("booster inventory",
        r => r.GetBoosterInventoryWindowModel(_c.Content?.Settings?.skillEarnId ?? string.Empty));

    /// <summary>The shop on its bank tab, over the open windows.</summary>
    public void OpenShopWindow() => OpenWindow("shop", r => r.GetShopWindowModel(ShopCategoryType.Bank, ShopSource));

    /// <summary>The first box of the content, over the open windows.</summary>
    public void OpenImpactBoxWindow() => OpenBox(_c.Content?.ImpactBoxes?.FirstOrDefault(), RewardBackplateType.None);

    /// <summary>The character customization window, over the open windows.</summary>
    public void OpenCustomizationWindow() => OpenWindow("character customization", r => r.GetCharacterCustomizationWindow());

    private void OpenWindow(string what, Func<UI.Windows.WindowsResolver, object?> model)
    {
        if (_c.Windows is not { } windows || _c.Resolver() is not { } resolver)
        {
            Log.Error($"[CheatService] Unable to open the {what} window: the windows are not ready.");
            return;
        }
        try
        {
            if (model(resolver) is { } built)
                windows.Open(built);
            else
                Log.Error($"[CheatService] Unable to open the {what} window: it has no model.");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[CheatService] Unable to open the {what} window: {e.Message}");
        }
    }
}
