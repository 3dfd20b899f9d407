using Controllers.Sound;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

/// <summary>The read-only view of the game root through which views and services reach the shared services.</summary>
/// <remarks>
/// A member is null on the first boot until its boot step; after a restart it names the previous boot's object until
/// the new boot replaces it. Members of subsystems that are not built yet join in their slot order when they are.
/// </remarks>
public interface IGlobalDependencies
{
    UserModel? User { get; }

    ContentStorage? Content { get; }

    WindowsService WindowsService { get; }

    WindowsResolver? WindowsResolver { get; }

    LocalizationService? LocalizationService { get; }

    SoundsController? SoundsController { get; }

    AnalyticsWrapper? AnalyticsWrapper { get; }

    IGamePool GamePool { get; }

    RewardModelFactory? RewardModelFactory { get; }

    /// <summary>The root's reward view factory; initialised once the backend address is known.</summary>
    RewardViewFactory RewardViewFactory { get; }

    /// <summary>The developer switches of this boot; built with the game-state machine.</summary>
    UserServices.Cheats.CheatService? CheatService { get; }

    /// <summary>The one-time context hints of this boot; null until the services are built.</summary>
    UI.ContextTutorial.ContextTutorialController? ContextTutorialController { get; }

    /// <summary>The desktop's key of each gesture when the keys play the battles; null otherwise.</summary>
    IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames => null;
}
