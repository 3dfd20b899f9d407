using System.Globalization;
using Platform.UI;
using R3;

namespace UI;

/// <summary>What the header's counters share: the windows over which a tap does nothing, and number counting on a label.</summary>
internal static class CounterTexts
{
    public static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the top window is, or derives from, a class of one of the names.</summary>
    public static bool TopWindowIs(UI.Windows.WindowsService windows, IReadOnlyCollection<string> names)
    {
        for (var type = windows.CurrentWindow.CurrentValue?.GetType(); type != null; type = type.BaseType)
        {
            if (names.Contains(type.Name))
                return true;
        }
        return false;
    }

    /// <summary>Counts a label from one number to another, eased, rounding each frame's value.</summary>
    public static Observable<Unit> Count(UiTime time, UiLabel label, int from, int to, double seconds, Action<int> shown) =>
        time.Tween(seconds, 0, Platform.Tween.Ease.OutSine, p =>
        {
            var value = (int)Math.Round(from + (to - from) * (double)p, MidpointRounding.AwayFromZero);
            label.Text = Show(value);
            shown(value);
        });
}
