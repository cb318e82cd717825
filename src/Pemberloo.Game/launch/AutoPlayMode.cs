using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Launch;

/// <summary>How the autoplayer steers the card on a course.</summary>
public enum AutoPlayMode
{
    /// <summary>Toward the best gates, the gems, the switches and the special gate; away from traps.</summary>
    Best,
    /// <summary>Toward the "-" gates and the traps; away from gems, "+" gates, switches and the special gate.</summary>
    Worst,
    /// <summary>To a lateral position drawn at random every second or so, from a generator seeded with the launch seed.</summary>
    Random,
}
