namespace UserServices;

/// <summary>Opens the stamina-refilled dialog; the window side decides when it may show (never over a running battle).</summary>
public interface IStaminaRecoveredWindow
{
    void Open();
}
