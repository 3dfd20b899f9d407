namespace UserModels;

public static class UserModelExtensions
{
    private static readonly string[] ReservedNames = ["default_name", "", "Enter username"];

    /// <summary>Whether the text may be sent as a new player name: not a placeholder and not the current name.</summary>
    public static bool IsNameValid(this UserModel model, string? value)
    {
        if (value != null && ReservedNames.Contains(value, StringComparer.Ordinal))
            return false;
        return !string.Equals(value, model.Name.CurrentValue, StringComparison.Ordinal);
    }
}
