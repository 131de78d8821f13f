/*
 * Finds the course files on disk and loads them through CourseFile, so a new level file is tested
 * without a change here. ShippedLevels yields zero-based indices and Load turns one back into its
 * file; other course tests take their levels from both.
 */
namespace Stuntline.Game.Tests.Courses;

/// <summary>Every course file that ships with the game loads and follows the rules a playable level needs.</summary>
public class ShippedCourseTests
{
    /// <summary>
    /// File names count from one and indices from zero, so level-7.json yields 6.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(CourseLibrary.Folder, "level-*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["level-".Length..]) - 1)
            .Order()
            .Select(i => new object[] { i });

    public static CourseDefinition Load(int levelIndex) =>
        CourseFile.Load(Path.Combine(CourseLibrary.Folder, CourseLibrary.FileName(levelIndex)), levelIndex);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheCourseLoadsWithTwoToFiveCheckpointsAndAFinish(int levelIndex)
    {
        var course = Load(levelIndex);
        Assert.InRange(course.Checkpoints.Count(), 2, 5);
        Assert.True(course.Finish.X > course.Checkpoints.Last().X);
        Assert.Equal(CourseRules.GroundY, course.GroundHeightAt(CourseRules.StartX));
        Assert.False(string.IsNullOrWhiteSpace(course.Name));
    }

    [Fact]
    public void TheFirstLevelsShip()
    {
        Assert.True(ShippedLevels().Count() >= 3);
    }
}
