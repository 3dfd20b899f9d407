using LocalBackend;

namespace Tests.Integration;

/// <summary>
/// A backend that stores uploads as sent, as a develop run's own backend does for the cheat panel's grants: the
/// tests that seed a profile by upload (money, levels, a battle pass) go this way. Every other test meets the rules.
/// </summary>
public static class SeededBackend
{
    public static BackendOptions Options(BackendOptions? options = null) => (options ?? new BackendOptions()) with { TrustProfileUploads = true };
}
