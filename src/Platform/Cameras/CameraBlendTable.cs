namespace Platform.Cameras;

/// <summary>Blends by the names of the cameras left and reached; <see cref="AnyCamera"/> matches every name.</summary>
public sealed class CameraBlendTable
{
    public const string AnyCamera = "**ANY CAMERA**";

    private readonly List<Entry> _entries = [];

    public IReadOnlyList<Entry> Entries => _entries;

    public CameraBlendTable Add(string from, string to, CameraBlend blend)
    {
        _entries.Add(new Entry(from, to, blend));
        return this;
    }

    /// <summary>The first exact pair; else the first from any camera to this one; else from this one to any; else false.</summary>
    public bool TryGetBlend(string from, string to, out CameraBlend blend)
    {
        if (Find(e => Is(e.From, from) && Is(e.To, to), out blend)
            || Find(e => Is(e.From, AnyCamera) && Is(e.To, to), out blend)
            || Find(e => Is(e.From, from) && Is(e.To, AnyCamera), out blend))
            return true;
        blend = default;
        return false;
    }

    private bool Find(Func<Entry, bool> match, out CameraBlend blend)
    {
        foreach (var entry in _entries)
        {
            if (match(entry))
            {
                blend = entry.Blend;
                return true;
            }
        }
        blend = default;
        return false;
    }

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    public sealed record Entry(string From, string To, CameraBlend Blend);
}
