using Core;
using UserContent;

namespace UserServices;

/// <summary>Whether the special shop offer's period is running.</summary>
public sealed class SpecialOfferService : DisposableClass
{
    private readonly ContentStorage _content;
    private readonly TimeService _timeService;

    public SpecialOfferService(ContentStorage content, TimeService timeService)
    {
        _content = content;
        _timeService = timeService;
    }

    /// <summary>Server now lies strictly between the offer's start and end.</summary>
    public bool IsOfferRequired()
    {
        var offer = _content.ShopOfferSettings;
        if (offer == null)
            return false;
        var now = _timeService.GetTimeMs();
        return ContentStorageExtensions.ToUnixMs(offer.startTime) < now && now < ContentStorageExtensions.ToUnixMs(offer.endTime);
    }
}
