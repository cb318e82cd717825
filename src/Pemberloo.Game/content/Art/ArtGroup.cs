namespace Pemberloo.Game.Content.Art;

/// <summary>Groups of pictures that are painted together (one scene's worth).</summary>
[Flags]
public enum ArtGroup
{
    None = 0,
    /// <summary>Card illustrations (four per character) and card frames (four levels).</summary>
    Cards = 1,
    /// <summary>Flags, circular country badges and profile icons.</summary>
    Icons = 2,
    /// <summary>Gem, gate panels, trap, jump pad, floor and confetti.</summary>
    Course = 4,
    /// <summary>Panels, buttons, icon buttons, bars, stars, badges, ribbon, glows and particles.</summary>
    Ui = 8,
    /// <summary>The world-map picture.</summary>
    Map = 16,
    /// <summary>The loading-screen background with the title.</summary>
    Loading = 32,
    /// <summary>Everything the course scene shows: cards, icons, course looks and the interface skin.</summary>
    CourseContent = Cards | Icons | Course | Ui,
    All = CourseContent | Map | Loading,
}
