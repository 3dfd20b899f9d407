/*
 * Wraps one probability, so SettingsContent.authProbabilities lists objects rather than bare
 * numbers.
 */
namespace UserContent;

public sealed class AuthProbabilityData
{
    public float probability;
}
