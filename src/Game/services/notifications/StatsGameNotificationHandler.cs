using R3;
using UserContent;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A skill that can be raised by one level now; dropping it changes nothing, so it stays lit while an upgrade is possible.</summary>
public sealed class StatsGameNotificationHandler(UserModel user, ContentStorage content, SkillsService skillsService)
    : GameNotificationHandlerBase<StatsNotificationModel, StatsNotificationParameter>
{
    protected override void OnInit() => Group.Add(user.Skills.ObserveChange().Subscribe(_ => PublishChange()));

    protected override bool HasNotification(StatsNotificationModel model, StatsNotificationParameter parameter)
    {
        using var aggregator = new AvatarSkillsAggregator(skillsService, user.Skills.GetSkillLevel);
        foreach (var skill in content.Skills ?? [])
        {
            if (skill?.id != null && aggregator.CanIncrementSkillLevel(skill.id))
                return true;
        }
        return false;
    }

    protected override void DropNotification(StatsNotificationModel model, StatsNotificationParameter parameter)
    {
    }
}

public sealed class StatsNotificationModel;

public readonly record struct StatsNotificationParameter;
