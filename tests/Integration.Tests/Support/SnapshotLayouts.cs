using Platform.Loop;
using Platform.UI;
using Tests.ui;

namespace Tests.Integration;

/// <summary>
/// The layout check at each moment a snapshot test pictures: findings are gathered through a test and reported together.
/// Faults already known and not yet mended are listed in layout-known.txt (one per line, numbers as #; a picture of *
/// stands for every picture, for a fault of the header that shows over many): only new ones fail.
/// </summary>
internal static class SnapshotLayouts
{
    private static readonly List<string> Findings = [];
    // LAYOUT_ALL=1 reports the known faults too, to bring the list up to date.
    private static readonly HashSet<string> Known = Environment.GetEnvironmentVariable("LAYOUT_ALL") == "1" ? [] : LoadKnown();
    private static int _collecting;

    private static HashSet<string> LoadKnown()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "layout-known.txt");
        return File.Exists(path)
            ? File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal)
            : [];
    }

    /// <summary>A finding as the known list holds it: the picture and the fault, without the screen size and with numbers as #.</summary>
    public static string Key(string picture, string finding) =>
        picture + " | " + System.Text.RegularExpressions.Regex.Replace(finding[(finding.IndexOf(": ", StringComparison.Ordinal) + 2)..], @"\d+(\.\d+)?", "#");

    public static void Check(GameLoop loop, string picture)
    {
        // The whole frame as the loop draws it: the 3D pass, the scene's overlays and every canvas over them.
        var found = LayoutCheck.RunFrame(loop).Where(f => !Known.Contains(Key(picture, f)) && !Known.Contains(Key("*", f))).Select(f => $"{picture}: {f}").ToList();
        if (_collecting > 0)
        {
            Findings.AddRange(found);
            return;
        }
        if (found.Count > 0)
            throw new Xunit.Sdk.XunitException("The layout has faults:\n  " + string.Join("\n  ", found));
    }

    public static Scope Collect()
    {
        _collecting++;
        Findings.Clear();
        return new Scope();
    }

    public sealed class Scope : IDisposable
    {
        public void AssertNone()
        {
            if (Findings.Count > 0)
                throw new Xunit.Sdk.XunitException("The layouts have faults:\n  " + string.Join("\n  ", Findings));
        }

        public void Dispose() => _collecting--;
    }
}
