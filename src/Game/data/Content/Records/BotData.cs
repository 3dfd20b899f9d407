/*
 * Wraps a bot's name as an object, the element type of TutorialSettingsContent.bots.
 */
namespace UserContent;

public sealed class BotData
{
    public string? name;
}
