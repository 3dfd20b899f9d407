/*
 * Holds the game-wide settings as flat fields: currencies, skill ids, stamina, beat windows,
 * parallax and notifications. The three getters gather the separate notification fields into a
 * NotificationData and add a fixed payload that is not part of the settings.
 */
namespace UserContent;

/// <summary>The single record of the game settings.</summary>
public sealed class SettingsContent
{
    public int targetFrameRate;
    public float skillsResetProfitModificator;
    public string? tokensMoneyId;
    public string? dustMoneyId;
    public string? skillEarnId;
    public string? skillEnergyId;
    public string? skillHealthId;
    /// <summary>
    /// Milliseconds in a long, since an int overflows past 2,147,483,647 ms, about 24.8 days.
    /// </summary>
    public long staminaRefillPeriodMs;
    public int staminaAmountPerPeriod;
    public int staminaMaxAmount;
    public string? customizationDefaultColorId;
    public int comboModifierClampIndex;
    public List<AuthProbabilityData>? authProbabilities;
    public int staminaNotificationId;
    public string? staminaNotificationTitleCode;
    public string? staminaNotificationBodyCode;
    public bool isMaintenanceActive;
    public List<TestDeviceData>? testDeviceIds;
    public int parallaxMinAngle;
    public int parallaxMaxAngle;
    public float parallaxAttenuationForce;
    public float parallaxSensitivityForce;
    public float parallaxSmoothingForce;
    public float beatSuccessWindow;
    public float beatPerfectWindow;
    public float beatPerfectHovering;
    public float gestureShadowFadeDuration;
    public List<HubCustomizationTarget>? developerControlledHubCustomizationTargets;
    public long eventWarningTimeLeftThresholdMs;
    public int eventNotificationId;
    public string? eventNotificationTitleCode;
    public string? eventNotificationBodyCode;
    public int eventStartedNotificationId;
    public string? eventStartedNotificationTitleCode;
    public string? eventStartedNotificationBodyCode;
    public long reviewAttemptPeriodMs;

    /// <summary>
    /// Builds a new object from the current fields on each call, so changing the result leaves the
    /// settings untouched. Missing codes pass through as null, and a missing id as 0.
    /// </summary>
    public NotificationData GetStaminaNotificationData() => new()
    {
        id = staminaNotificationId,
        titleCode = staminaNotificationTitleCode,
        bodyCode = staminaNotificationBodyCode,
        payload = "roadmap",
    };

    /// <summary>
    /// Shares the stamina notification's payload, so the payload cannot tell the two apart; the id
    /// has to.
    /// </summary>
    public NotificationData GetEventNotificationData() => new()
    {
        id = eventNotificationId,
        titleCode = eventNotificationTitleCode,
        bodyCode = eventNotificationBodyCode,
        payload = "roadmap",
    };

    /// <summary>
    /// Carries a different payload from the two above, so a tap on it can lead elsewhere.
    /// </summary>
    public NotificationData GetEventStartedNotificationData() => new()
    {
        id = eventStartedNotificationId,
        titleCode = eventStartedNotificationTitleCode,
        bodyCode = eventStartedNotificationBodyCode,
        payload = "event_description",
    };
}
