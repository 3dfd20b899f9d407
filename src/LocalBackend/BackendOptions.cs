namespace LocalBackend;

/// <summary>How the local backend runs: where it keeps profiles, where it reads content, which sign-in provider it trusts.</summary>
public sealed partial record BackendOptions
{
    /// <summary>Folder of the SQLite profile database; null keeps profiles in memory (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// A PostgreSQL server for the profiles instead of SQLite, which several backends may share: a
    /// postgres://USER:PASSWORD@HOST:PORT/DATABASE address or an Npgsql connection string. Null keeps SQLite.
    /// </summary>
    public string? Store { get; init; }

    /// <summary>The content folder (collections and bundles); defaults to ./content beside the program.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Serve and trust the stand-in sign-in provider, so the social flows run offline.</summary>
    public bool StandInSignIn { get; init; } = true;

    /// <summary>The only client id the stand-in provider accepts; the client sends no secret.</summary>
    public string SignInClientId { get; init; } = "motion-battle-desktop";

    /// <summary>PBKDF2 rounds of the stand-in provider's password hashes (SHA-256).</summary>
    public int SignInHashIterations { get; init; } = 100_000;

    /// <summary>Largest page the collections interface hands out, like the real content server.</summary>
    public int MaxPageSize { get; init; } = 1000;

    /// <summary>Awaited before each API rule runs, with the request's name and player; tests hold a request there.</summary>
    public Func<string, string, Task>? BeforeRule { get; init; }

    /// <summary>Where the server's clock comes from; tests may fix it.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
