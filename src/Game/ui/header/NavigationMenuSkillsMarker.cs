using Platform.UI;
using R3;
using UserModels;
using UserServices;

namespace UI;

/// <summary>The navigation bar's skills marker: shown while some skill of the profile can be upgraded to its next level.</summary>
public sealed class NavigationMenuSkillsMarker(Widget markerObject) : DisposableView<NavigationMenuSkillsMarker.Model>
{
    public sealed record Model(SkillsService SkillsService, UserModel User);

    public Widget MarkerObject => markerObject;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        Disposables.Add(model.User.Moneys.ObserveChange().Prepend(Unit.Default).Subscribe(_ =>
            markerObject.Active = model.User.Skills.Skills.Any(s => s.Id != null && model.SkillsService.CanUpgradeSkill(s.Id, s.Level + 1))));
    }
}
