/*
 * Checks where the level strip stands and how it scrolls in the real main menu scene. Anchorpos
 * sets the opening place from the unlocked level, and LevelStripScroller moves on from there by
 * button, key or wheel. Tests open the level selection with Play first, since the strip can only
 * be found while it is showing, then compare its group and X with Anchorpos.GroupX. Waits of about
 * 0.6 s after a move let the slide finish.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Menu;

public class LevelStripTests
{
    private static readonly Vector2 Canvas = new(1920, 1080);

    /// <summary>The unlocked index for which Anchorpos opens the strip on each group.</summary>
    public static readonly TheoryData<int, int> OpeningGroups = new() { { 0, 0 }, { 6, 1 }, { 11, 2 }, { 16, 3 }, { 21, 4 }, { 29, 5 } };

    [Theory]
    [MemberData(nameof(OpeningGroups))]
    public void TheOpeningPlaceCentresThatGroupOnTheScreenAndKeepsTheOthersOff(int unlocked, int group)
    {
        var (run, _) = MenuRun.StartMenu(before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, unlocked));
        run.Do("press Play", "wait 0.05");
        Assert.Equal(Anchorpos.GroupX(group), run.StripX(), 3);
        Assert.Equal(group, run.Strip().Group);

        // The wider canvas checks only that the opening group stays centred; that its neighbours
        // are out of sight is required at 1920 alone.
        foreach (var size in new[] { Canvas, new Vector2(2560, 1080) })
        {
            // GroupCount leaves out the player's own courses, which sit at index GroupCount, one
            // past the last group checked here.
            for (int g = 0; g < MenuScreens.GroupCount; g++)
            {
                var box = UiLayout.RectOf(run.Runtime.FindByName($"Group_{g + 1}")!, size);
                if (g == group) Assert.Equal(size.X / 2, box.Center.X, 1);
                else if (size == Canvas) Assert.True(box.Max.X < 0 || box.Min.X > size.X, $"group {g + 1} shows beside group {group + 1}: {box}");
            }
        }
        // Tiles are numbered from 1, five to a group, so group 2 runs from tile 11 to tile 15. The
        // middle of their outer edges must be the middle of the screen.
        var first = UiLayout.RectOf(run.Runtime.FindByName($"{group * 5 + 1}")!, Canvas);
        var last = UiLayout.RectOf(run.Runtime.FindByName($"{group * 5 + 5}")!, Canvas);
        Assert.Equal(Canvas.X / 2, (first.Min.X + last.Max.X) / 2, 1);
    }

    [Fact]
    public void ArrowsTheWheelAndTheKeysMoveOneGroupAtATimeAndStopAtBothEnds()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Do("press Play", "wait 0.05");
        var input = run.Runtime.Input;
        var previous = run.Runtime.FindByName(MenuScreens.PreviousGroupName)!.Get<UiButton>()!;
        var next = run.Runtime.FindByName(MenuScreens.NextGroupName)!.Get<UiButton>()!;
        Assert.False(previous.Pressable);
        Assert.True(next.Pressable);

        (Action Move, int Group, int Clicks)[] moves =
        {
            (() => run.Do($"press {MenuScreens.NextGroupName}"), 1, 1),
            (() => input.ReportKeyTap(Key.Right), 2, 0),
            (() => input.ReportWheel(-1f), 3, 0),
            // Two notches in one frame are two groups; half notches add up.
            (() => input.ReportWheel(-2f), 5, 0),
            // The player's own courses are the last group.
            (() => input.ReportKeyTap(Key.Right), 6, 0),
            (() => input.ReportKeyTap(Key.Right), 6, 0),
            (() => input.ReportWheel(-1f), 6, 0),
            (() => input.ReportWheel(0.5f), 6, 0),
            (() => input.ReportWheel(0.5f), 5, 0),
            (() => input.ReportKeyTap(Key.Left), 4, 0),
            (() => run.Do($"press {MenuScreens.PreviousGroupName}", $"press {MenuScreens.PreviousGroupName}", $"press {MenuScreens.PreviousGroupName}"), 1, 3),
            (() => run.Do($"press {MenuScreens.PreviousGroupName}"), 0, 1),
            (() => input.ReportKeyTap(Key.Left), 0, 0),
            (() => input.ReportWheel(3f), 0, 0),
        };
        for (int i = 0; i < moves.Length; i++)
        {
            var (move, group, clicks) = moves[i];
            // Play has already clicked once, so clicks are counted as a difference for each move.
            int clicksBefore = run.Clicks();
            move();
            run.Do("wait 0.6");
            Assert.True(group == run.Strip().Group, $"move {i}: group {run.Strip().Group}, not {group}");
            Assert.Equal(Anchorpos.GroupX(group), run.StripX());
            Assert.Equal(clicks, run.Clicks() - clicksBefore);
            Assert.Equal(group > 0, previous.Pressable);
            // At index GroupCount the strip shows the player's own courses and can go no further,
            // so Next is still pressable at 5 but not at 6.
            Assert.Equal(group < MenuScreens.GroupCount, next.Pressable);
            Assert.Equal(Palette.Gold, run.Runtime.FindByName($"GroupMarker_{group + 1}")!.Get<UiImage>()!.Color);
        }
        Assert.Equal("LevelSelection", run.Panels());
    }

    [Fact]
    public void TheStripSlidesToTheNextGroupRatherThanJumping()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Do("press Play", "wait 0.05");
        float from = run.StripX();
        run.Runtime.Input.ReportKeyTap(Key.Right);
        run.Do("wait 0.05");
        float during = run.StripX();
        // X falls as the group rises, so a strip on its way lies below its start and above group
        // 1. The margin of 1 on both sides rules out one that hasn't moved and one that has
        // already arrived.
        Assert.InRange(during, Anchorpos.GroupX(1) + 1f, from - 1f);
        run.Do("wait 0.5");
        Assert.Equal(Anchorpos.GroupX(1), run.StripX());
    }

    [Fact]
    public void ScrollingCarriesOnFromWhereAnchorposOpenedTheStrip()
    {
        var (run, _) = MenuRun.StartMenu(before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 29));
        run.Do("press Play", "wait 0.05");
        Assert.Equal(5, run.Strip().Group);
        // On to the player's own courses, then back past where it opened.
        run.Runtime.Input.ReportKeyTap(Key.Right);
        run.Do("wait 0.6");
        Assert.Equal(6, run.Strip().Group);
        run.Runtime.Input.ReportKeyTap(Key.Left);
        run.Do("wait 0.6");
        // The second Left is the real check: 6 goes to 5, where the strip opened, then to 4.
        run.Runtime.Input.ReportKeyTap(Key.Left);
        run.Do("wait 0.6");
        Assert.Equal(Anchorpos.GroupX(4), run.StripX());
    }

    [Fact]
    public void TheKeysDoNothingWhileTheLevelSelectionIsHidden()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Do("press Play", "wait 0.05", "press Back", "wait 0.05");
        run.Runtime.Input.ReportKeyTap(Key.Right);
        // The first wait gives the key its frames while the panel is still hidden. Without it, the
        // tap could be handled after Play has opened the strip again.
        run.Do("wait 0.3", "press Play", "wait 0.3");
        Assert.Equal(0, run.Strip().Group);
        Assert.Equal(Anchorpos.FirstGroupX, run.StripX());
    }
}
