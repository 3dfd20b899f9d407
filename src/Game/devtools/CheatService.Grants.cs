using Platform.Logging;
using R3;
using UserModels;

namespace UserServices.Cheats;

public sealed partial class CheatService
{
    public const int TokensGrant = 1000;
    public const int StaminaGrant = 10;
    public const int BoosterGrant = 100;

    public void AddTokens() => Keep(() => AddMoneyInternal(_c.Content?.Settings?.tokensMoneyId ?? string.Empty, TokensGrant), "token grant");

    public void AddStamina() => Keep(() => AddStaminaInternal(StaminaGrant), "stamina grant");

    public void GetCharacterCustomization() => Keep(() => Grant(ProfileOrThrow(), p => new UserModelPatch
    {
        customization = new UserCustomizationPatch
        {
            equippedItemIds = [.. p.Customization.EquippedItemIds],
            // Colours chosen before are replaced by the default one.
            available = (_c.Content?.Customizations ?? [])
                .Select(c => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = c.id, colorId = _c.Content?.Settings?.customizationDefaultColorId })
                .ToList(),
        },
    }), "customization grant");

    public void GetHubCustomization() => Keep(() => Grant(ProfileOrThrow(), p => new UserModelPatch
    {
        hubCustomization = new UserHubCustomizationPatch
        {
            equippedItems = [.. p.HubCustomization.EquippedItems],
            availableItems = (_c.Content?.HubCustomizationItems ?? []).Select(i => (UserHubCustomizationPatch.Item?)new UserHubCustomizationPatch.Item { id = i.id }).ToList(),
        },
    }), "hub grant");

    public void GetBoosters() => Keep(() => Grant(ProfileOrThrow(), _ => new UserModelPatch
    {
        boosterInventory = new UserBoosterInventoryPatch
        {
            items = (_c.Content?.BoosterItems ?? []).Select(b => new UserBoosterInventoryPatch.Item { id = b.id, amount = BoosterGrant }).ToList(),
        },
    }), "booster grant");

    /// <summary>
    /// Raises the first entry of the money by the amount and uploads the whole money list; one unit a frame later.
    /// A money the profile lacks changes and uploads nothing (a warning says so).
    /// </summary>
    public Observable<Unit> AddMoneyInternal(string moneyId, int moneyAmount)
    {
        var user = ProfileOrThrow();
        var moneys = user.Moneys.Moneys.Select(m => new UserMoneyPatch.Money { id = m.Id, amount = m.Amount }).ToList();
        var entry = moneys.FirstOrDefault(m => string.Equals(m.id, moneyId, StringComparison.Ordinal));
        if (entry == null)
        {
            Log.Warning($"[CheatService] Unable to add {moneyAmount} of money {moneyId}: the profile holds none of it.");
            return ServiceTimers.NextFrame(Frames);
        }
        entry.amount += moneyAmount;
        return Grant(user, _ => new UserModelPatch { moneys = new UserMoneyPatch { moneys = moneys } });
    }

    /// <summary>Raises stamina by the increment up to the current maximum (an amount above it is lowered); one unit a frame later.</summary>
    public Observable<Unit> AddStaminaInternal(int staminaIncrement)
    {
        var user = ProfileOrThrow();
        var max = _c.StaminaService?.MaxStaminaAmount ?? user.Stamina.MaxAmount.CurrentValue;
        return Grant(user, p => new UserModelPatch
        {
            stamina = new UserStaminaPatch
            {
                amount = Math.Min(p.Stamina.Amount.CurrentValue + staminaIncrement, max),
                maxAmount = p.Stamina.MaxAmount.CurrentValue,
                lastRefillTime = p.Stamina.LastRefillTime.CurrentValue,
            },
        });
    }

    // The patch is applied now; the upload's completion arrives one frame after it.
    private Observable<Unit> Grant(UserModel user, Func<UserModel, UserModelPatch> build) =>
        user.ApplyPatch(build(user)).Take(1).Then(_ => ServiceTimers.NextFrame(Frames));

    private UserModel ProfileOrThrow() => _c.User ?? throw new InvalidOperationException("The cheat service has no profile.");

    // Each grant subscribes only for its side effect; a failure is logged and ends it.
    private void KeepRunning(Observable<Unit> operation, string what) =>
        Group.Add(operation.Subscribe(_ => { }, completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[CheatService] The {what} failed. Reason: {completion.Exception.Message}");
        }));

    private void Keep(Func<Observable<Unit>> operation, string what)
    {
        try
        {
            KeepRunning(operation(), what);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[CheatService] Unable to run the {what}. Reason: {e.Message}");
        }
    }
}
