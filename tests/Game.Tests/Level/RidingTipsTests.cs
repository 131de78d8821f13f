/*
 * Lets the autopilot ride the first course and compares the tips that appeared with those in the
 * course data. RideAndRead samples the tip text after each frame, and a store shared between two
 * runs plays the part of one install. A single saved flag covers all the tips and is set only by a
 * ride that gets through them.
 */
using Stuntline.Engine.Storage;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Level;

/// <summary>The first course's tips along the track: each shown where it stands, once per install.</summary>
public class RidingTipsTests
{
    /// <summary>Rides the level with the autopilot to its end and returns every tip text that showed, in order.</summary>
    private static List<string> RideAndRead(GameSceneRun run)
    {
        run.Do("press Skip", "autopilot on");
        var seen = new List<string>();
        for (int f = 0; f < 60 * 40 && !run.Shown("WinPanel"); f++)
        {
            run.World.RunFrame();
            string text = run.Runtime.FindByName("RidingTip")?.Get<UiText>()?.Text ?? "";
            // A tip stays up for many frames, so it is noted only when it differs from the last
            // one; the blank gaps between tips are passed over.
            if (text.Length > 0 && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
        }
        Assert.True(run.Shown("WinPanel"));
        return seen;
    }

    [Fact]
    public void TheFirstCourseShowsEachTipInTurnAndThenNeverAgain()
    {
        var store = new MemoryIntStore();
        var course = Stuntline.Game.Tests.Courses.ShippedCourseTests.Load(0);
        Assert.True(course.Tips.Count >= 4, "the first course teaches too little");

        var first = RideAndRead(GameSceneRun.Start(level: 1, store: store));
        Assert.Equal(course.Tips.Select(t => t.Text), first);
        Assert.Equal(1, store.Read(SavedKeys.RidingTips));

        var again = RideAndRead(GameSceneRun.Start(level: 1, store: store));
        Assert.Empty(again);
    }

    [Fact]
    public void ARideThatEndsBeforeTheLastTipShowsThemAllNextTime()
    {
        var store = new MemoryIntStore();
        var run = GameSceneRun.Start(level: 1, store: store);
        // Three seconds are too short to reach the last tip, so the flag stays 0 and the next ride
        // starts again from the first.
        run.Do("press Skip", "hold accelerate", "wait 3");
        Assert.Equal(0, store.Read(SavedKeys.RidingTips));
        var next = RideAndRead(GameSceneRun.Start(level: 1, store: store));
        Assert.Equal(Stuntline.Game.Tests.Courses.ShippedCourseTests.Load(0).Tips.Count, next.Count);
    }
}
