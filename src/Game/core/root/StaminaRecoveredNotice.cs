using Platform.Logging;
using UserServices;

namespace Core;

/// <summary>Where the stamina-refilled dialog opens; until that window is built the refill is only logged.</summary>
internal sealed class StaminaRecoveredNotice : IStaminaRecoveredWindow
{
    public static readonly StaminaRecoveredNotice Instance = new();

    public void Open() => Log.Info("[GameRoot] Stamina refilled (its dialog is not built yet).");
}
