namespace LocalBackend;

public sealed partial record BackendOptions
{
    /// <summary>How long a draw of shop offers lasts before the next one is due.</summary>
    public TimeSpan OfferRenewalPeriod { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How many of the content's offers one draw shows.</summary>
    public int OffersShown { get; init; } = 1;
}
