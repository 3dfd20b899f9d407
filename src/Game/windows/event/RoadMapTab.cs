using Platform.UI;
using R3;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>The event's levels as cards; a card opens that level's pre-battle window over the event window.</summary>
public sealed class RoadMapTab : DisposableView<EventWindow.Model>
{
    public RoadMapTab(Widget parent, IWindowRoot root)
    {
        View = parent.Add(new Widget("RoadMapTab"));
        View.Fill();
        Panel = new RoadMapPanel(View, root);
    }

    public Widget View { get; }

    public RoadMapPanel Panel { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        Disposables.Add(Panel.Init(new RoadMapPanel.Model(model.GetLevelModels(), model.Services.Sounds, model.Services.Pool)));
        Disposables.Add(Panel.OnClicked().Subscribe(OnClicked));
        model.GameNotificationsController?.GetHandler<EventNotificationHandler>().DropNotification(default);
    }

    public void OnClicked(string levelId) => ActiveModel?.StartLevel(levelId);
}
