using Platform.UI;

namespace UI.Windows;

/// <summary>The event window's row of tab buttons.</summary>
public sealed class EventButtonPanel(IEnumerable<TiltButtonPanel<EventTabType>.TiltPair> pairs) : TiltButtonPanel<EventTabType>(pairs);

/// <summary>The event window's four tab views.</summary>
public sealed class EventTabPanel(IEnumerable<TiltTabPanel<EventTabType, EventWindow.Model>.TabPair> pairs) : TiltTabPanel<EventTabType, EventWindow.Model>(pairs);

/// <summary>Joins the event window's tab buttons, tab views and info button.</summary>
public sealed class EventTabPresenter(EventButtonPanel buttons, EventTabPanel tabs, UiButton? infoButton, UiTime time)
    : TiltTabPresenter<EventTabType, EventWindow.Model>(buttons, tabs, infoButton, time);

/// <summary>A button row keyed by wardrobe category ids.</summary>
public sealed class CharacterButtonPanel(IEnumerable<TiltButtonPanel<string>.TiltPair> pairs) : TiltButtonPanel<string>(pairs);
