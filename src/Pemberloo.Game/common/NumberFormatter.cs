/*
 * Picks a unit by size, for numbers from a table of limits and for durations by total minutes and
 * hours.
 */
using System.Globalization;

namespace Pemberloo.Game.Common;

/// <summary>Short texts for big numbers (1.2K, 3.4M) and durations (59s, 1m0s, 26h5m).</summary>
public static class NumberFormatter
{
    /// <summary>
    /// Largest limit first, because FormatNumber takes the first row the number reaches.
    /// </summary>
    private static readonly (double limit, string suffix)[] Rows =
    [
        (1e15, "Q"), (1e12, "T"), (1e9, "B"), (1e6, "M"), (1e3, "K"),
    ];

    public static string FormatNumber(double number)
    {
        foreach (var (limit, suffix) in Rows)
        {
            // 1250 gives 1.25, which rounds away from zero to 1.3K.
            if (number >= limit)
                return Math.Round(number / limit, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.CurrentCulture) + suffix;
        }
        return Math.Round(number, 0, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.CurrentCulture);
    }

    public static string FormatTimeSpan(TimeSpan timeSpan)
    {
        if (timeSpan.TotalMinutes < 1) return $"{timeSpan.Seconds}s";
        if (timeSpan.TotalHours < 1) return $"{timeSpan.Minutes}m{timeSpan.Seconds}s";
        // Total hours keep whole days, which the Hours part would drop.
        return $"{(long)timeSpan.TotalHours}h{timeSpan.Minutes}m";
    }
}
