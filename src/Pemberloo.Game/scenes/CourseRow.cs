namespace Pemberloo.Game.Scenes;

/// <summary>
/// One stage's course as a row of numbers: how long it runs, what its gate pairs are worth, how many
/// gems lie on the easy line, and how many traps (some with a switch), tempting gem rows in front of
/// traps and jump pads it has. <see cref="CourseMaps"/> lays a map out from it.
/// </summary>
/// <param name="Seconds">Run time from the start to the finish line at <see cref="CourseMaps.Speed"/>.</param>
/// <param name="Plus">Values drawn for the "+" gate of a pair.</param>
/// <param name="Minus">Values drawn for the "-" gate of a pair.</param>
/// <param name="EasyGems">Gems in the row behind each "+" gate.</param>
/// <param name="Traps">Traps on the course.</param>
/// <param name="Switched">How many of the traps have a switch in front of them that disarms them.</param>
/// <param name="RiskyGems">Gems in a row just in front of each unswitched trap (0: none).</param>
/// <param name="Jumps">Jump pads on the course.</param>
/// <param name="Swing">How far the road bends from side to side, in world units.</param>
public sealed record CourseRow(float Seconds, int[] Plus, int[] Minus, int EasyGems, int Traps, int Switched, int RiskyGems, int Jumps, float Swing)
{
    /// <summary>Distance along the path from the start to the finish line.</summary>
    public float FinishDistance => Seconds * CourseMaps.Speed;
}
