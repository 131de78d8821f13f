using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// The land around a course: worked out from the course's own ground, it lies under the track's edges, falls away
/// under the gaps to where a fallen rider comes to rest, touches nothing, and reaches as far as the cameras see.
/// </summary>
public class LandTests
{
    private static Terrain TerrainOf(CourseDefinition course) => CourseBuilder.TerrainFor(course, CourseTheme.Named(course.Theme));

    /// <summary>The lowest top of the track within <paramref name="reach"/> of <paramref name="x"/>; null over a gap.</summary>
    private static float? LowestTrack(CourseDefinition course, float x, float reach)
    {
        float? lowest = null;
        for (float at = x - reach; at <= x + reach + 1e-3f; at += 0.05f)
            if (course.GroundHeightAt(at) is { } y) lowest = lowest is null ? y : MathF.Min(lowest.Value, y);
        return lowest;
    }

    [Theory]
    [MemberData(nameof(ShippedCourseTests.ShippedLevels), MemberType = typeof(ShippedCourseTests))]
    public void TheLandLiesJustUnderTheTracksEdgesAndNeverRisesBetweenTheCameraAndTheRider(int levelIndex)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        var terrain = TerrainOf(course);
        foreach (var segment in course.Ground)
            for (float x = segment.StartX; x <= segment.EndX; x += 0.1f)
            {
                float top = course.GroundHeightAt(x)!.Value;
                // Beside the track on both sides, and toward the camera (which rides about 7 m out at z −7): always under
                // the track's top, so its edge shows and nothing hides the bike.
                foreach (float z in new[] { -GroundMesh.VisualHalfWidth, -3.6f, -5.5f, -7f, GroundMesh.VisualHalfWidth, 3.6f })
                {
                    float land = terrain.HeightAt(x, z);
                    Assert.True(land <= top - 0.3f, $"level {levelIndex + 1}: at x {x:0.0}, z {z} the land ({land:0.00}) comes up to the track's top ({top:0.00})");
                }
                // And close under it: the track stands on land, not over a void. A drop's foot, up to two of the land's steps away, is where it is lowest nearby.
                float edge = terrain.HeightAt(x, -GroundMesh.VisualHalfWidth);
                float foot = LowestTrack(course, x, 2f * Terrain.Step + 0.5f)!.Value;
                Assert.True(edge >= foot - 1.2f, $"level {levelIndex + 1}: at x {x:0.0} the land ({edge:0.00}) lies far below the track ({foot:0.00} at the lowest nearby)");
            }
    }

    [Theory]
    [MemberData(nameof(ShippedCourseTests.ShippedLevels), MemberType = typeof(ShippedCourseTests))]
    public void UnderEveryGapTheLandFallsAwayToTheFloorAFallenRiderRestsOn(int levelIndex)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        var terrain = TerrainOf(course);
        var floor = CourseBuilder.Build(course, levelIndex).FindChild("PitFloor")!;
        var box = floor.Get<Collider>()!.Shape.Size;
        Assert.Equal(floor.Transform.LocalPosition.Y + box.Y / 2f, terrain.FloorY, 3);
        for (int i = 0; i + 1 < course.Ground.Count; i++)
        {
            float a = course.Ground[i].EndX, b = course.Ground[i + 1].StartX, middle = (a + b) / 2f;
            // Across the track and well to either side: a ravine, so a rider who falls in drops out of sight.
            foreach (float z in new[] { -20f, -8.5f, -2.5f, 0f, 2.5f, 8.5f, 20f })
                Assert.Equal(terrain.FloorY, terrain.HeightAt(middle, z), 2);
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void TheTopIsPaintedJustBeforeEachLipAndNowhereElse(bool gapAfter, int lips)
    {
        // A run-up, a kicker's lip, a drop, a flat to the segment's end (a gap's edge when one follows), and a step up on
        // the way, which is no lip.
        var segment = new GroundSegment(new[]
        {
            new Vector2(0, 0), new Vector2(10, 0), new Vector2(13, 1f), new Vector2(13, -0.5f), new Vector2(20, -0.5f),
            new Vector2(20, 0.2f), new Vector2(30, 0.2f),
        });
        var (top, painted) = GroundMesh.TopWithLips(segment, gapAfter);
        float width = 2f * (GroundMesh.VisualHalfWidth - GroundMesh.EdgeLineWidth);
        Assert.Equal(lips * GroundMesh.LipLength * width, PlanArea(painted), 2);
        Assert.Equal(30f * width, PlanArea(top) + PlanArea(painted), 2);
        var paintedX = painted.Triangles.Select(i => painted.Points[i].X).ToList();
        Assert.InRange(paintedX.Min(), 13f - GroundMesh.LipLength - 1e-3f, 13f);
        Assert.Equal(gapAfter ? 30f : 13f, paintedX.Max(), 3);
    }

    /// <summary>The area of a mesh's triangles seen from above.</summary>
    private static float PlanArea(GroundMesh.Mesh mesh)
    {
        float area = 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Points[mesh.Triangles[t]];
            var b = mesh.Points[mesh.Triangles[t + 1]];
            var c = mesh.Points[mesh.Triangles[t + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) / 2f;
        }
        return area;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(29)]
    public void NothingInTheLandOrTheSceneryTouchesTheBike(int levelIndex)
    {
        var course = CourseBuilder.Build(ShippedCourseTests.Load(levelIndex), levelIndex);
        var backdrop = course.FindChild("Backdrop")!;
        var colliders = new List<Collider>();
        foreach (var o in Descendants(backdrop)) o.GetAll(colliders);
        Assert.Empty(colliders);
        Assert.Contains(Descendants(backdrop.FindChild("Land") ?? backdrop.FindChild("Water")!), o => o.Get<MeshVisual>() is { IsStatic: true });
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children)
            foreach (var d in Descendants(child.Owner)) yield return d;
    }

    /// <summary>
    /// The window's fog leaves under 2 % of a colour beyond here, so a view that meets no land closer than this
    /// shows the haze of the horizon, not a void.
    /// </summary>
    private const float HazeDistance = 330f;

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(30)]
    public void EveryViewOfTheIntroAndTheRideMeetsLandOrWaterBeforeTheHaze(int level)
    {
        var run = GameSceneRun.Start(level: level);
        var course = ShippedCourseTests.Load(level - 1);
        var theme = CourseTheme.Named(course.Theme);
        var terrain = TerrainOf(course);
        Func<float, float, float> surface = theme.Scenery == "harbour" ? (_, _) => Scenery.WaterY : terrain.HeightAt;
        var failures = new List<string>();
        void Look(string when)
        {
            var camera = run.Runtime.MainCamera!;
            var eye = camera.Eye;
            float up = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), across = up * 16f / 9f;
            foreach (float sy in new[] { -1f, -0.5f, 0f })
                foreach (float sx in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
                {
                    var ray = Vector3.Normalize(eye.Forward + eye.Right * (sx * across) + eye.Up * (sy * up));
                    if (Problem(eye.Position, ray, terrain, surface) is { } problem) failures.Add($"{when}, view corner ({sx}, {sy}): {problem}");
                }
        }
        // The intro flies from past the finish back to the start; then the ride, with the autopilot.
        for (int frame = 0; frame < 330; frame += 15)
        {
            Look($"intro frame {frame}");
            run.World.RunFrames(15);
        }
        run.Do("press Skip", "autopilot on");
        for (int second = 0; second < 8; second++)
        {
            run.World.RunFrames(60);
            Look($"ride second {second + 1}");
        }
        Assert.True(failures.Count == 0, $"level {level}:\n" + string.Join("\n", failures.Take(8)));
    }

    /// <summary>Follows a ray from the eye: null when it meets the land (or rises into the sky) before the haze, else where it left the land.</summary>
    private static string? Problem(Vector3 from, Vector3 ray, Terrain terrain, Func<float, float, float> surface)
    {
        for (float d = 0.5f; d < HazeDistance; d += 0.5f)
        {
            var p = from + ray * d;
            bool over = p.X >= terrain.StartX && p.X <= terrain.EndX && p.Z >= Terrain.NearZ && p.Z <= Terrain.FarZ;
            if (!over) return ray.Y < 0 ? $"it leaves the land at ({p.X:0}, {p.Y:0.0}, {p.Z:0}), {d:0} m out" : null;
            if (p.Y <= surface(p.X, p.Z)) return null;
        }
        return null;
    }
}
