using Core;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using UserServices;

namespace Controllers.Hub;

/// <summary>
/// What the hub room shows on one lobby load: the next tutorial quest's items while there are any, else the saved
/// decoration; the signs once the tutorial is done; and lending the room to another screen for a moment.
/// </summary>
public sealed class HubCustomizationController : DisposableClass
{
    private readonly HubMainController _hubMainController;
    private readonly HubCustomizationService _hubCustomizationService;
    private readonly LobbyStateDependencies _dependencies;
    private readonly UserModel _user;
    private readonly ContentStorage _content;

    public HubCustomizationController(HubMainController hubMainController, HubCustomizationService hubCustomizationService,
        LobbyStateDependencies dependencies, UserModel user, ContentStorage content)
    {
        _hubMainController = hubMainController;
        _hubCustomizationService = hubCustomizationService;
        _dependencies = dependencies;
        _user = user;
        _content = content;
    }

    protected override void OnInit() => Group.Add(_user.Tutorial.NextQuestIndex.Subscribe(_ => Refresh()));

    /// <summary>Dresses the room with exactly these items; disposing the handle gives the room back.</summary>
    public IDisposable Customize(IReadOnlyDictionary<string, string> map, Action? callback)
    {
        _hubMainController.Customize(map, null, callback);
        return Disposable.Create(Refresh);
    }

    /// <summary>Sets the signs object; disposing the handle restores the state it had when the handle was made.</summary>
    public IDisposable ToggleSigns(bool active) => Toggle(_dependencies.SignsAnchor.SceneObject, active);

    /// <summary>Sets a target's anchor object; disposing the handle restores the state it had when the handle was made.</summary>
    /// <exception cref="KeyNotFoundException">No anchor has that target id.</exception>
    public IDisposable ToggleAnchor(string targetId, bool active) =>
        Toggle(_hubMainController.GetCustomizationAnchor(targetId).SceneObject, active);

    /// <summary>The quest's map of target id to item id; null when the quest index is past the quests or the quest has none.</summary>
    /// <exception cref="InvalidOperationException">Two items share a target, or an item is not a hub item.</exception>
    public static Dictionary<string, string>? QuestItems(ContentStorage content, int nextQuestIndex)
    {
        var quests = content.TutorialSettings?.quests ?? [];
        if (nextQuestIndex < 0 || nextQuestIndex >= quests.Count)
            return null;
        var listed = quests[nextQuestIndex]?.customizations ?? [];
        if (listed.Count == 0)
            return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in listed)
        {
            var itemId = entry?.itemId ?? "";
            var item = ContentStorageExtensions.GetHubCustomizationItemById(content, itemId)
                ?? throw new InvalidOperationException($"the quest {nextQuestIndex} names {itemId}, which is not a hub item");
            if (!map.TryAdd(item.targetId ?? "", itemId))
                throw new InvalidOperationException($"the quest {nextQuestIndex} names {map[item.targetId ?? ""]} and {itemId} for the target {item.targetId}");
        }
        return map;
    }

    private void Refresh()
    {
        var index = _user.Tutorial.NextQuestIndex.CurrentValue;
        Dictionary<string, string>? quest = null;
        try
        {
            quest = QuestItems(_content, index);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[HubCustomizationController] Unable to show the quest's items. Reason: {e.Message}; showing the saved decoration.");
        }
        _hubMainController.Customize(quest ?? SavedMap());
        var quests = _content.TutorialSettings?.quests?.Count ?? 0;
        _dependencies.SignsAnchor.SceneObject.SetActive(index >= quests && _user.Tutorial.IsTutorialCompleted.CurrentValue);
    }

    private Dictionary<string, string> SavedMap()
    {
        try
        {
            return _hubCustomizationService.GetCurrentCustomizationMap();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[HubCustomizationController] Unable to show the saved decoration. Reason: {e.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static IDisposable Toggle(Platform.Scenes.SceneObject target, bool active)
    {
        var was = target.ActiveSelf;
        target.SetActive(active);
        return Disposable.Create(() => target.SetActive(was));
    }
}
