using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>The marker at the root of every hub item's template object.</summary>
public sealed class HubCustomizationPrefab : Component;
