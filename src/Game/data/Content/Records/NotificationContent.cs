/*
 * Pairs an id with pop-up text, unlike NotificationData, which carries title and body codes.
 */
namespace UserContent;

public sealed class NotificationContent
{
    public string? id;
    public string? popUpText;
}
