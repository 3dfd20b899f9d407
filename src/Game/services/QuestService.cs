using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Checks and completes the paid hub quests that follow the tutorial battles.</summary>
public sealed class QuestService
{
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly ITutorialRequests _network;

    public QuestService(UserModel user, ContentStorage content, ITutorialRequests network)
    {
        _user = user;
        _content = content;
        _network = network;
    }

    private IReadOnlyList<Quest> Quests => _content.TutorialSettings?.quests ?? [];

    /// <summary>A quest is still next and the player holds the price of quest index.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index names no quest.</exception>
    public bool CanCompleteQuest(int index)
    {
        var quests = Quests;
        if (index < 0 || index >= quests.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The tutorial has {quests.Count} quests.");
        var quest = quests[index];
        return _user.Tutorial.NextQuestIndex.CurrentValue < quests.Count
            && _user.Moneys.GetMoneyAmount(quest.moneyId ?? "") >= quest.moneyAmount;
    }

    /// <summary>Sends quest_complete; the reply's diff advances the quest index. The index serves only the price check.</summary>
    public Observable<Unit> CompleteQuest(int index)
    {
        bool canComplete;
        try
        {
            canComplete = CanCompleteQuest(index);
        }
        catch (ArgumentOutOfRangeException e)
        {
            return Observable.Throw<Unit>(e);
        }
        if (!canComplete)
        {
            Log.Error("[QuestService] Unable to complete quest.");
            return Observable.Return(Unit.Default);
        }
        return _network.CompleteQuest();
    }
}
