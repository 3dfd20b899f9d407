/*
 * Sends name changes from booted clients to an in-process backend and checks both its answer and
 * the name left in the profile. A refusal comes either as false or as a failed request with a
 * message, and the table's second column picks which one is expected.
 */
namespace Tests.Integration;

/// <summary>name_change as the backend rules it: forged names get a clear error or "not available" and the stored name stays.</summary>
public class RenameRulesBackendTests
{
    public static TheoryData<string, string?> Refused => new()
    {
        // (name, the error's words; null answers "not available")
        { "Taken", null },
        // A name is another's in any letter case.
        { "TAKEN", null },
        { "taken", null },
        { "default_name", null },
        { "Enter username", null },
        { "", "1 to" },
        { "   ", "1 to" },
        { new string('x', 40), "1 to" },
        { "Bell\u0007name", "control characters" },
        { "Two\nlines", "control characters" },
    };

    /// <summary>
    /// Null rows expect a false result, the others a failure whose message contains the given
    /// words.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_forged_rename_is_refused_and_the_stored_name_stays(string name, string? error)
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        // This client takes the name and is disposed before the second one starts, so the refusal
        // must come from what the backend stored and not from a connected player.
        await using (var other = ClientHarness.Attached(backend))
        {
            await other.BootAsync();
            Assert.True(await other.AwaitAsync(other.Network!.ChangeName("Taken")));

        }
        await using var client = ClientHarness.Attached(backend);
        await client.BootAsync();
        var before = (await client.ServerProfileAsync()).name;

        if (error == null)
            Assert.False(await client.AwaitAsync(client.Network!.ChangeName(name)));
        else
            Assert.Contains(error, (await client.AwaitFailureAsync(client.Network!.ChangeName(name))).Message);

        // The server's profile and the client's own model are both compared, since a client that
        // applied the name early would differ only in the second.
        Assert.Equal(before, (await client.ServerProfileAsync()).name);
        Assert.Equal(before, client.User!.Name.CurrentValue);
    }

    [Fact]
    public async Task The_current_name_is_not_available_again_and_a_new_one_is_stored_trimmed()
    {
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();
        Assert.True(await client.AwaitAsync(client.Network!.ChangeName("  Neon Fox ")));

        Assert.Equal("Neon Fox", client.User!.Name.CurrentValue);
        // The player's own name counts as taken too, and the earlier trimming is what makes this
        // spelling match.
        Assert.False(await client.AwaitAsync(client.Network.ChangeName("Neon Fox")));
        Assert.Equal("Neon Fox", (await client.ServerProfileAsync()).name);
    }
}
