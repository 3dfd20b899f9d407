using Platform.Scenes;

// The window elements the hub's events carry; their widgets and behaviour live with the windows.

public partial class LevelChooseElement : Component;

public partial class StatElement : Component;

public partial class FirstBuySkinElement : Component;
