/*
 * Builds shipped courses, walks the objects under "Backdrop" for meshes drawn as domes, and holds
 * them against the terrain generated for the same course and theme. One theory checks that the
 * land covers each dome's foot, another that domes are common enough on some levels for that check
 * to matter. The last test asks Scenery.LandCoversLowerHalf directly about a buried and a standing
 * shape.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// Round far shapes sunk into the land are drawn as their upper half alone only where the land hides all of the lower
/// half: where it did not, a camera would look into the open dome.
/// </summary>
public class SunkShapeTests
{
    private static IEnumerable<MeshVisual> Visuals(SceneObject o)
    {
        if (o.Get<MeshVisual>() is { } v) yield return v;
        foreach (var child in o.Transform.Children)
            foreach (var d in Visuals(child.Owner)) yield return d;
    }

    private static List<MeshVisual> Domes(int levelIndex) =>
        Visuals(CourseBuilder.Build(ShippedCourseTests.Load(levelIndex), levelIndex).FindChild("Backdrop")!)
            .Where(v => v.Shape == MeshShape.Dome).ToList();

    [Theory]
    [MemberData(nameof(ShippedCourseTests.ShippedLevels), MemberType = typeof(ShippedCourseTests))]
    public void EveryDomeStandsWithItsWholeFootUnderTheLand(int levelIndex)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        var terrain = CourseBuilder.TerrainFor(course, CourseTheme.Named(course.Theme));
        foreach (var dome in Domes(levelIndex))
        {
            var centre = dome.WorldMatrix.Translation;
            // Finer than the shapes are chosen by, and out to a little past the rim.
            for (float u = -1.05f; u <= 1.05f; u += 0.025f)
                for (float v = -1.05f; v <= 1.05f; v += 0.025f)
                {
                    // The grid is square but the foot is round: a corner such as (1, 1) gives 2,
                    // above 1.1025, and is skipped.
                    if (u * u + v * v > 1.05f * 1.05f) continue;
                    // One unit of u or v is half the dome's size, so 1 is the rim: with Size.X 20,
                    // u = 1.05 samples 10.5 from the centre.
                    float x = centre.X + u * dome.Size.X / 2f, z = centre.Z + v * dome.Size.Z / 2f;
                    float land = terrain.HeightAt(x, z);
                    Assert.True(land > centre.Y, $"level {levelIndex + 1}: the land at ({x:0.0}, {z:0.0}) lies at {land:0.00}, under the middle ({centre.Y:0.00}) of the dome at x {centre.X:0.0}");
                }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void TheRollingAndTheDuneLevelsDrawMostOfTheirHillsAsDomes(int levelIndex)
    {
        var all = Visuals(CourseBuilder.Build(ShippedCourseTests.Load(levelIndex), levelIndex).FindChild("Backdrop")!)
            .Count(v => v.Object.Name is "Hill" or "Dune");
        Assert.True(all > 0);
        // Doubling the count keeps to whole numbers: 3 of 5 passes as 6 > 5, while 2 of 4 fails.
        Assert.True(Domes(levelIndex).Count * 2 > all, $"level {levelIndex + 1}: {Domes(levelIndex).Count} of {all} hills are domes");
    }

    [Fact]
    public void ARoundShapeStandingOnTheLandKeepsItsLowerHalf()
    {
        var course = ShippedCourseTests.Load(0);
        var terrain = CourseBuilder.TerrainFor(course, CourseTheme.Named(course.Theme));
        float x = course.EndX / 2f, z = 45f, land = terrain.HeightAt(x, z);
        var size = new Vector3(20f, 16f, 14f);
        // The shape is 16 high. Sunk by 40 it is wholly buried here; with its centre 1 above the
        // land, part of its lower half shows.
        Assert.True(Scenery.LandCoversLowerHalf(terrain, new Vector3(x, land - 40f, z), size));
        Assert.False(Scenery.LandCoversLowerHalf(terrain, new Vector3(x, land + 1f, z), size));
    }
}
