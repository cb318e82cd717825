using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Runner;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// More of the course for benchmarks: the spawned course is copied <c>density − 1</c> times, each
/// copy beside the road (alternately left and right, 60 units apart), so that the world holds that
/// many times the course's objects (gates, gems, traps, scenery, with their behaviours and colliders)
/// while the run itself meets only the original.
/// </summary>
internal static class CourseDensity
{
    public const float Spacing = 60f;

    /// <summary>Copies the course; answers how many copies were made (0 when there is no course yet).</summary>
    public static int Apply(int density)
    {
        if (density <= 1 || GameManager.Instance?.CurrentMap is not { } course || !course) return 0;
        var made = 0;
        for (var k = 1; k < density; k++)
        {
            var side = k % 2 == 1 ? 1f : -1f;
            var copy = Pemberloo.Engine.Object.Instantiate(course);
            copy.name = course.name + " copy " + k;
            copy.transform.position = course.transform.position + new Vector3(side * Spacing * ((k + 1) / 2), 0f, 0f);
            made++;
        }
        return made;
    }
}
