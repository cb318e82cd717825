using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Pemberloo.Desktop.Rendering;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The atlases start with every symbol the game's texts use: a text bringing a new one loads every atlas
/// in use again, a burst of glyph rasterising in the first frames of the scene that shows it.
/// </summary>
public class FontCoverageTests
{
    [Fact]
    public void Every_symbol_in_the_games_string_literals_is_in_the_starting_atlases()
    {
        var fonts = new FontLibrary(null, null);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(Pemberloo.Game.Launch.GameScenes).Assembly, typeof(Pemberloo.Platform.PlatformServices).Assembly })
        {
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                var text = md.GetUserString(handle);
                handle = md.GetNextHandle(handle);
                // Lookup tables the compiler keeps as strings are not text.
                if (text.Any(c => c is '\uFFFE' or '\uFFFF' || (char.IsControl(c) && c is not ('\n' or '\r' or '\t')))) continue;
                foreach (var rune in text.EnumerateRunes())
                {
                    var cp = rune.Value;
                    // Hangul is only ever logged (no font of the game draws it).
                    if (cp < 127 || cp is >= 0xAC00 and <= 0xD7A3) continue;
                    if (!fonts.Covers(cp)) missing.Add($"U+{cp:X4} '{rune}' in \"{text}\"");
                }
            }
        }
        Assert.True(missing.Count == 0, "not in the starting atlases: " + string.Join("; ", missing));
    }
}
