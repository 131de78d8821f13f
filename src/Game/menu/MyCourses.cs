using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The "My courses" groups at the end of the level selection: a tile per course the player saved ("User_1", …),
/// each open at once, five to a group, with a "REPLAY" under a tile whose best run is kept; with none saved, a line
/// saying where they come from.
/// </summary>
public static class MyCourses
{
    public const string Title = "MY COURSES";
    public const string Empty = "NONE YET: BUILD ONE WITH EDITOR ON THE TITLE MENU";

    public static void Build(SceneObject strip, int firstGroup, IReadOnlyList<UserCourse> courses, MainMenu menu)
    {
        int groups = MenuScreens.UserGroupCount(courses.Count);
        for (int g = 0; g < groups; g++)
        {
            var slot = MenuScreens.GroupSlot(strip, firstGroup + g);
            UiKit.Text(slot, $"Group_{firstGroup + g + 1}_Title", Title, UiKit.Top, Vector2.Zero, new Vector2(1400, 100), 80, Palette.Gold);
            var onPage = courses.Skip(g * MenuScreens.LevelsPerGroup).Take(MenuScreens.LevelsPerGroup).ToList();
            UiKit.Text(slot, $"Group_{firstGroup + g + 1}_Range", onPage.Count == 0 ? Empty : "YOUR OWN, ALL OPEN", UiKit.Top, new Vector2(0, 96), new Vector2(1400, 50), 36, Palette.SoftText);
            for (int i = 0; i < onPage.Count; i++)
            {
                int number = g * MenuScreens.LevelsPerGroup + i + 1;
                float x = (i - (MenuScreens.LevelsPerGroup - 1) / 2f) * (MenuScreens.TileSizeOf.X + MenuScreens.TileGapOf);
                Tile(slot, number, onPage[i], new Vector2(x, 70), menu);
            }
        }
    }

    private static void Tile(SceneObject slot, int number, UserCourse course, Vector2 at, MainMenu menu)
    {
        string name = "User_" + number.ToString(CultureInfo.InvariantCulture);
        var tile = UiKit.Rect(slot, name, UiKit.Centre, at, MenuScreens.TileSizeOf);
        var face = tile.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = Palette.Calm; i.CornerRadius = 0.25f; });
        UiKit.Text(tile, name + "_Text", course.Course.Name.ToUpperInvariant(), UiKit.Centre, Vector2.Zero, MenuScreens.TileSizeOf - new Vector2(24, 24), 40, Palette.Text);
        var button = tile.Add<UiButton>(b => b.Graphic = face);
        var ride = new CourseRide(course.Course, course.Course.Name, FromEditor: false);
        button.Clicked += _ => menu.UserCourseDesign(ride);
        // The course's best and medal on the tile, and its best run to watch under it, as on a level's tile.
        var best = UiKit.Text(tile, name + "_Best", "", UiKit.Bottom, new Vector2(0, -30), new Vector2(220, 44), 34, Palette.Text);
        var medal = UiKit.Image(tile, name + "_Medal", UiKit.TopRight, new Vector2(-30, 30), new Vector2(40, 40), SpriteNames.Circle, LevelRecordBadge.Gold);
        medal.BlocksPointer = false;
        var (replay, _) = UiKit.Button(tile, name + "_Replay", UiKit.Bottom, new Vector2(0, 52), new Vector2(180, 56), Palette.Accent,
            _ => menu.WatchOwnReplay(course.FileName), "REPLAY", fontSize: 30);
        tile.Add<LevelRecordBadge>(b => { b.courseFile = course.FileName; b.bestText = best; b.medal = medal; b.replayButton = replay.Object; });
    }
}
