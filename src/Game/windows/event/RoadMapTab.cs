/*
 * Feeds the event's levels to a RoadMapPanel and shows a text in its place when there are none.
 * OnInit asks the event model for the levels, initialises the panel with them and the shared
 * sounds and pool, and drops the event notification. A card click comes back through the panel's
 * OnClicked and ends in the model's StartLevel.
 */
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
        EmptyText = UiStyle.Body(View, string.Empty, "EmptyText");
        EmptyText.Fill();
        _root = root;
    }

    private readonly IWindowRoot _root;

    public UiLabel EmptyText { get; }

    public Widget View { get; }

    public RoadMapPanel Panel { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var levels = model.GetLevelModels();
        EmptyText.Active = levels.Count == 0;
        EmptyText.Text = levels.Count == 0 ? _root.LocalizationService?.Translate(GoalsTab.EmptyKey) ?? "No event is running right now." : string.Empty;
        Disposables.Add(Panel.Init(new RoadMapPanel.Model(levels, model.Services.Sounds, model.Services.Pool)));
        Disposables.Add(Panel.OnClicked().Subscribe(OnClicked));
        model.GameNotificationsController?.GetHandler<EventNotificationHandler>().DropNotification(default);
    }

    /// <summary>
    /// A click that arrives while there is no active model is ignored.
    /// </summary>
    public void OnClicked(string levelId) => ActiveModel?.StartLevel(levelId);
}
