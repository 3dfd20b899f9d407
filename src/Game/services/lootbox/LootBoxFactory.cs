/*
 * Picks the handler by the item's type and passes it the profile, the item and the frame clock.
 * Creating a handler grants nothing; the profile changes only when its Apply is called.
 * LootBoxService turns the exception for an unhandled type into a failed stream.
 */
using R3;
using UserContent;
using UserModels;

namespace UserServices.LootBox;

/// <summary>Makes the handler that grants one loot item.</summary>
public sealed class LootBoxFactory
{
    private readonly UserModel _user;
    /// <summary>
    /// Only the outfit handler needs the content, to look up items and their categories.
    /// </summary>
    private readonly ContentStorage _content;
    private readonly FrameProvider _frames;

    public LootBoxFactory(UserModel user, ContentStorage content, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _frames = frames;
    }

    /// <exception cref="InvalidOperationException">The item's type has no handler.</exception>
    public ILootItemHandler CreateHandler(LootItemContent itemContent) => itemContent.type switch
    {
        LootItemContent.Type.Money => new LootMoneyHandler(_user, itemContent, _frames),
        LootItemContent.Type.Customization => new LootCustomizationHandler(_user, _content, itemContent, _frames),
        _ => throw new InvalidOperationException($"No loot handler found for {itemContent.type} type."),
    };
}
