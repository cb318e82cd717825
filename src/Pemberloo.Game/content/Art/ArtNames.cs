/*
 * Builds the string keys that ArtLibrary gives to its painters and that callers use to look the
 * pictures up. Fixed pictures have constants, while families of pictures have methods that append
 * a character key, stage key, level, index or enum member to a prefix. The results must stay
 * distinct, because ArtLibrary.Paint throws on a repeated name.
 */
namespace Pemberloo.Game.Content.Art;

/// <summary>The names under which <see cref="ArtLibrary"/> returns its pictures.</summary>
public static class ArtNames
{
    /// <summary>
    /// ArtExport also filters by this prefix to choose the pictures for its contact sheet, so other
    /// names must not start with it.
    /// </summary>
    public const string IllustrationPrefix = "illust.";

    public static string Illustration(string characterKey, int level) => $"{IllustrationPrefix}{characterKey}.{level}";
    public static string Frame(int level) => $"frame.{level}";
    public static string Flag(string stageKey) => $"flag.{stageKey}";
    public static string Badge(string stageKey) => $"badge.{stageKey}";
    public static string Profile(string characterKey) => $"profile.{characterKey}";

    public const string Gem = "course.gem";
    public const string GatePlus = "course.gate.plus";
    public const string GatePlusGreen = "course.gate.plus_green";
    public const string GateMinus = "course.gate.minus";
    public const string Trap = "course.trap";
    public const string JumpPad = "course.jump_pad";
    public const string Floor = "course.floor";
    /// <summary>
    /// ArtLibrary makes this many confetti jobs, so valid indexes run from 0 to 7.
    /// </summary>
    public const int ConfettiCount = 8;
    public static string Confetti(int index) => $"course.confetti.{index}";

    public const string Panel = "ui.panel";
    /// <summary>
    /// Invariant lowercasing keeps the key the same under any system culture.
    /// </summary>
    public static string Button(UiColor color) => $"ui.button.{color.ToString().ToLowerInvariant()}";
    public static string IconButton(UiIcon icon) => $"ui.icon_button.{IconKey(icon)}";
    public const string ProgressBack = "ui.progress.back";
    public const string ProgressFill = "ui.progress.fill";
    public const string Star = "ui.star";
    public const string StarEmpty = "ui.star.empty";
    public const string CounterBadge = "ui.counter";
    public const string CoinIcon = "ui.coin";
    public const string GemIcon = "ui.gem";
    public const string Ribbon = "ui.ribbon";
    public const string Glow = "ui.glow";
    public const string Shine = "ui.shine";
    public const string ParticleDot = "ui.particle.dot";
    public const string ParticleSpark = "ui.particle.spark";

    public const string WorldMap = "map.world";
    public const string LoadingBackground = "loading.background";

    /// <summary>
    /// The default arm only lowercases, so a two-word member needs its own arm to get an
    /// underscore: ArrowLeft would otherwise become "arrowleft".
    /// </summary>
    static string IconKey(UiIcon icon) => icon switch
    {
        UiIcon.ArrowLeft => "arrow_left",
        UiIcon.ArrowRight => "arrow_right",
        _ => icon.ToString().ToLowerInvariant(),
    };
}
