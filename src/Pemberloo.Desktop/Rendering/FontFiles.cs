/*
 * Looks up the regular and bold files independently, asking the fc-match program first and probing
 * fixed folders only when that gives null. A returned path existed when it was checked; null means
 * neither way found the file.
 */
using System.Diagnostics;

namespace Pemberloo.Desktop.Rendering;

/// <summary>Finds the system's DejaVu Sans (regular and bold): fontconfig first, then the usual folders.</summary>
public static class FontFiles
{
    /// <summary>
    /// Probed in this order without descending into subfolders; the first folder holding the file
    /// wins.
    /// </summary>
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/share/fonts/dejavu-sans-fonts",
    ];

    /// <summary>The regular and bold files; either may be missing (null).</summary>
    public static (string? Regular, string? Bold) Find()
    {
        var regular = FromFontconfig("DejaVu Sans", "DejaVuSans.ttf") ?? FromFolders("DejaVuSans.ttf");
        var bold = FromFontconfig("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? FromFolders("DejaVuSans-Bold.ttf");
        return (regular, bold);
    }

    private static string? FromFolders(string file)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The user's own font folders come last, so a system-wide copy is preferred.
        foreach (var folder in Folders.Append(Path.Combine(home, ".local/share/fonts")).Append(Path.Combine(home, ".fonts")))
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// The file name check also separates the styles: an answer ending in DejaVuSans-Bold.ttf does
    /// not end with DejaVuSans.ttf, so the regular lookup rejects it.
    /// </summary>
    private static string? FromFontconfig(string pattern, string expectedFile)
    {
        try
        {
            // Arguments go as a list, so the space in the pattern needs no quoting; redirecting
            // output requires UseShellExecute off.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // fontconfig answers its nearest font when DejaVu is missing: only take DejaVu itself.
            return p.ExitCode == 0 && output.EndsWith(expectedFile, StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null sends Find
            // on to the folders.
            return null;
        }
    }
}
