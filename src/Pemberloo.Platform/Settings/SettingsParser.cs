using System.Globalization;
using Pemberloo.Engine;

namespace Pemberloo.Platform;

/// <summary>One word a settings string may hold: its name, what its value must look like, and how to apply it.</summary>
internal readonly record struct SettingRule(string Name, string Expected, Func<string, bool> Apply);

/// <summary>
/// Reads settings strings such as <c>fill=0.9,latency=0.8,fail=none</c>: words separated by commas,
/// semicolons or spaces, each <c>name=value</c>. An unknown word or a bad value is reported in one
/// log line that names it, and ignored; the rest of the string still applies.
/// </summary>
internal static class SettingsParser
{
    public static void Parse(string? text, string owner, IReadOnlyList<SettingRule> rules)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var raw in text.Split([',', ';', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = raw.IndexOf('=');
            var name = (eq < 0 ? raw : raw[..eq]).Trim();
            var value = eq < 0 ? "" : raw[(eq + 1)..].Trim();
            SettingRule? rule = null;
            foreach (var r in rules)
            {
                if (string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    rule = r;
                    break;
                }
            }
            if (rule is not { } found)
            {
                Debug.LogWarning($"{owner} settings: unknown setting '{raw}' ignored (known: {string.Join(", ", rules.Select(r => r.Name))}).");
                continue;
            }
            if (eq < 0 || !found.Apply(value))
                Debug.LogWarning($"{owner} settings: '{raw}' ignored: {found.Name} expects {found.Expected}.");
        }
    }

    public static bool TryFloat(string value, float min, float max, out float result) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out result)
        && float.IsFinite(result) && result >= min && result <= max;

    public static bool TryInt(string value, out int result) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    /// <summary>Matches <paramref name="value"/> against the names of <typeparamref name="T"/>, ignoring case.</summary>
    public static bool TryEnum<T>(string value, out T result) where T : struct, Enum =>
        Enum.TryParse(value, ignoreCase: true, out result) && Enum.IsDefined(result) && !int.TryParse(value, out _);
}
