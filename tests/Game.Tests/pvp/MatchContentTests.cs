/*
 * Loads the game's content and checks the avatar ids against the byte limit of the relay packages'
 * short text.
 */
using System.Text;
using Tests.Data;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The game's own data fits the peer protocol.</summary>
public class MatchContentTests
{
    [Fact]
    public void Every_avatar_id_fits_the_short_text_of_the_initial_packet()
    {
        var content = ContentFilesTests.LoadAll();

        // The limit counts UTF-8 bytes, so a non-ASCII letter takes more than one.
        var tooLong = content.Avatars!.Select(a => a.id ?? "").Where(id => Encoding.UTF8.GetByteCount(id) > RelayPackageBase.ShortTextBytes).ToList();

        // An empty list would pass the length check without testing anything.
        Assert.NotEmpty(content.Avatars!);
        Assert.Empty(tooLong);
    }
}
