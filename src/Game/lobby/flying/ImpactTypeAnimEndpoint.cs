using Platform.UI;

namespace UI;

/// <summary>Where the flights of one kind land: "money", "booster" or "energy", and the counter widget of the moment.</summary>
/// <param name="endpoint">Read at each purchase, since the counters belong to the lobby's header; null while there is none.</param>
public sealed record ImpactTypeAnimEndpoint(string type, Func<Widget?> endpoint);
