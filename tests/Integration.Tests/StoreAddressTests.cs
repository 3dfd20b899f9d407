using LocalBackend;

namespace Tests.Integration;

public class StoreAddressTests
{
    [Theory]
    [InlineData("postgres://motion:s%40cret@db.example:6543/profiles", "db.example", 6543, "motion", "s@cret", "profiles")]
    [InlineData("postgresql://motion@db.example/profiles", "db.example", 5432, "motion", null, "profiles")]
    [InlineData("postgres://db.example", "db.example", 5432, null, null, "postgres")]
    [InlineData("Host=db.example;Port=7000;Username=motion;Password=pw;Database=profiles", "db.example", 7000, "motion", "pw", "profiles")]
    public void A_store_address_or_connection_string_names_the_server_the_account_and_the_database(
        string store, string host, int port, string? user, string? password, string database)
    {
        Assert.True(PostgresDialect.Names(store));
        var builder = PostgresDialect.ConnectionOf(store);

        Assert.Equal((host, port, user, password, database), (builder.Host, builder.Port, builder.Username, builder.Password, builder.Database));
    }

    [Theory]
    [InlineData("postgres://motion:hunter2@db.example/profiles?options=-c%20x", "only sslmode")]
    [InlineData("postgres://motion:hunter2@/profiles", "postgres://USER:PASSWORD@HOST:PORT/DATABASE")]
    [InlineData("Host=db.example;Password=hunter2;Frobnicate=yes", "cannot be read")]
    public void An_address_that_cannot_be_read_is_refused_with_a_reason_that_never_repeats_the_password(string store, string told)
    {
        var refused = Assert.Throws<ArgumentException>(() => PostgresDialect.ConnectionOf(store));

        Assert.Contains(told, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("mysql://db.example/profiles")]
    [InlineData("/var/lib/profiles.db")]
    public void Only_a_postgres_address_or_connection_string_names_a_postgres_store(string store) =>
        Assert.False(PostgresDialect.Names(store));
}
