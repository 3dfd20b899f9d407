using Controllers.Sound;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the settings, social, offer, and support windows read beyond the rule services.</summary>
    /// <remarks>The support desk and the developers' switches are made later in the boot than the resolver, so they are asked for.</remarks>
    public sealed record SettingsWindowsServices
    {
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required NetworkService Network { get; init; }

        public required EventService Events { get; init; }

        public required Func<CustomerSupportService?> Support { get; init; }

        public required Func<UserServices.Cheats.CheatService?> Cheats { get; init; }

        public AnalyticsWrapper? Analytics { get; init; }

        public required Func<RewardModelFactory?> RewardModels { get; init; }

        public required Func<RewardViewFactory?> RewardViews { get; init; }

        public Action<GameEventType>? Sounds { get; init; }

        /// <summary>The game's translation of a key.</summary>
        public Func<string, string>? Translate { get; init; }
    }

    public SettingsWindowsServices? SettingsServices { get; init; }

    /// <summary>The settings window's model; null while the resolver lacks a service it needs.</summary>
    public GameSettingsWindow.Model? GetGameSettingsWindowModel()
    {
        if (SettingsServices is not { } s || AuthWindowService == null || GameSettingsService == null)
            return null;
        return new GameSettingsWindow.Model
        {
            DeleteAccountCallback = DeleteAccount,
            AuthWindowService = AuthWindowService,
            GameSettingsService = GameSettingsService,
            CustomerSupportService = s.Support(),
            NetworkService = s.Network,
            User = s.User,
            UserId = s.Cheats()?.UserId ?? s.User.Id ?? string.Empty,
            Links = Links,
            SocialNetworksWindowModel = GetSocialNetworksWindowModel,
        };
    }

    public SocialNetworksWindow.Model GetSocialNetworksWindowModel() => new(SettingsServices?.Analytics, Links);

    public SocialConflictResolutionWindow.Model GetSocialConflictResolutionWindowModel(UserModelPatch local, UserModelPatch remote) =>
        new(local, remote, SettingsServices?.Content.Settings);

    public GameSpecialOfferWindow.Model GetGameSpecialOfferWindowModel() => new(SettingsServices?.Content.ShopOfferSettings);

    public ToEventWindow.Model? GetToEventWindowModel() =>
        SettingsServices is { } s ? new ToEventWindow.Model(s.Events, s.RewardModels(), s.RewardViews) : null;

    public GameReviewWindow.Model GetGameReviewWindowModel() => new(SettingsServices?.Sounds);

    public CustomerSupportWindow.Model GetCustomerSupportWindowModel(CustomerSupportService service) => new(service);

    /// <summary>The pin tab's model for the wardrobe that hosts it; null while the resolver lacks the pin service.</summary>
    public PinTab.Model? GetPinTabModel()
    {
        if (SettingsServices is not { } s || PinService == null)
            return null;
        return new PinTab.Model(s.User, s.Content, PinService, s.Cheats, key => s.Translate?.Invoke(key) ?? key);
    }

    /// <summary>The templates of the settings, social, offer and support windows.</summary>
    public static IReadOnlyList<WindowTemplate> SettingsTemplates { get; } =
    [
        WindowTemplate.For<GameSettingsWindow>(),
        WindowTemplate.For<SocialNetworksWindow>(),
        WindowTemplate.For<SocialConflictResolutionWindow>(),
        WindowTemplate.For<SocialConflictConfirmationWindow>(),
        WindowTemplate.For<GameSpecialOfferWindow>(),
        WindowTemplate.For<ToEventWindow>(),
        WindowTemplate.For<GameReviewWindow>(),
        WindowTemplate.For<CustomerSupportWindow>(),
    ];
}
