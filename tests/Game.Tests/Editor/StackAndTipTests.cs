/*
 * Edits drop stacks and tips with script verbs and checks the outcome in three places: the course
 * held by the editor, the saved file read back through the game's loader, and the scene built for
 * a ride. A verb acts on the selected part, and adding a part selects it, so the order of the
 * lines decides what an edit reaches. Some bad edits are refused outright and leave the draft
 * alone. Others are taken, listed among the editor's problems, and hold back the save until they
 * are put right.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Editor;

/// <summary>
/// A gravity drop's stack and the course's tips, edited through the script verbs: within the loader's bounds, saved
/// as the loader reads them, and what the game builds and shows from them on a ride.
/// </summary>
public sealed class StackAndTipTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A course long enough for a drop stack at 40 and a few tips.</summary>
    private void OpenCourse() => _world.Do("editor open new Crates", "editor select piece 0", "editor piece flat length=60");

    /// <summary>
    /// Looks the stack up anew on each call, so it shows the latest edit. It throws unless the
    /// course has exactly one gravity object.
    /// </summary>
    private CourseObject Stack() => _world.Editor.Rideable!.Objects.Single(o => o.Kind == CourseObjectKind.Gravity);

    [Fact]
    public void AStackGrowsOnItsTopShrinksFromItAndEachBoxIsSetWithinTheLoadersBounds()
    {
        OpenCourse();
        _world.Do("editor object gravity 40");
        Assert.Equal(3, Stack().Drops!.Count);

        // Two boxes are added on top of the three that a new stack has.
        _world.Do("editor stack 5");
        var drops = Stack().Drops!;
        Assert.Equal(5, drops.Count);
        // Each new box rests on the one below it, where the first three stand.
        for (int i = 1; i < drops.Count; i++)
            Assert.Equal(drops[i - 1].Y + drops[i - 1].Height + 0.1f, drops[i].Y, 3);
        // The boxes hang 6 beyond the trigger at 40.
        Assert.All(drops, d => Assert.Equal(46f, d.X));

        // Boxes are numbered from zero at the bottom, so box 4 is the top one of five.
        _world.Do("editor box 4 width 2.5", "editor box 4 height 0.6", "editor box 0 x 44");
        Assert.Equal(new DropBox(46, drops[4].Y, 2.5f, 0.6f), Stack().Drops![4]);
        Assert.Equal(44f, Stack().Drops![0].X);
        // Fields left out follow the top box: the height 0.6 is the one just given to box 4, and X
        // stays 46.
        _world.Do("editor box add y=9 width=0.5");
        Assert.Equal(new DropBox(46, 9, 0.5f, 0.6f), Stack().Drops![5]);

        // Of six boxes the second goes, then the stack is cut from its top down to two. What stays
        // is the old box 0 at 44 and the old box 2 at 46.
        _world.Do("editor box 1 remove", "editor stack 2");
        Assert.Equal(new[] { 44f, 46f }, Stack().Drops!.Select(d => d.X));
        Assert.Empty(_world.Editor.Problems);

        // Moving the stack's trigger takes its boxes along.
        _world.Do("editor move 30");
        // The trigger went from 40 to 30, so each box moves by the same 10 and the gap between
        // them is kept.
        Assert.Equal(new[] { 34f, 36f }, Stack().Drops!.Select(d => d.X));
    }

    /// <summary>
    /// Each row is a script line and a part of the message it must give. The numbers lie just past
    /// a limit: 0 and 21 boxes for 1 to 20, and box 3 where the last of three is box 2.
    /// </summary>
    public static TheoryData<string, string> RefusedStackEdits => new()
    {
        { "editor stack 0", "holds 1 to 20 boxes" },
        { "editor stack 21", "holds 1 to 20 boxes" },
        { "editor box 3 y 1", "there is no box 3; the stack has 3" },
        { "editor box 0 width 11", "\"width\" of a box must be between 0.2 and 10" },
        { "editor box 0 y -101", "\"y\" of a box must be between -100 and 100" },
        { "editor box 0 depth 2", "a box has no field \"depth\"" },
        { "editor box add kind=tree", "a box has no \"kind\"" },
        { "editor box 0", "needs remove or a field" },
    };

    [Theory]
    [MemberData(nameof(RefusedStackEdits))]
    public void AStackEditOutsideTheBoundsIsRefusedAndChangesNothing(string line, string said)
    {
        OpenCourse();
        _world.Do("editor object gravity 40");
        // The whole draft is compared as JSON, so an edit that was refused halfway would show too.
        string before = _world.Editor.Draft.ToJson();
        Assert.Contains(said, _world.Fails(line));
        Assert.Equal(before, _world.Editor.Draft.ToJson());
    }

    [Fact]
    public void TheLastBoxStaysAndOnlyADropStackHasBoxes()
    {
        OpenCourse();
        _world.Do("editor object gravity 40", "editor stack 1");
        Assert.Contains("keeps at least one box", _world.Fails("editor box 0 remove"));
        // Adding the bomb selects it. The course still has its stack, but the stack verbs go by
        // the selection and so must fail.
        _world.Do("editor object bomb 20");
        Assert.Contains("select a drop stack first", _world.Fails("editor stack 4"));
        Assert.Contains("select a drop stack first", _world.Fails("editor box 0 y 2"));
    }

    [Fact]
    public void AnEditedStackIsSavedAsTheLoaderReadsItAndTheRideBuildsItsBoxes()
    {
        OpenCourse();
        _world.Do("editor object gravity 40", "editor stack 4", "editor box 3 width 2", "editor box 3 y 7", "editor set name Crates", "editor save");
        // Reads the file with the loader the game uses, so a field that is written but not
        // understood would show as a difference.
        var saved = CourseFile.Load(_world.Session.LastSaved!, CourseCheck.UserLevelIndex).Objects.Single(o => o.Kind == CourseObjectKind.Gravity);
        Assert.Equal(Stack().Drops, saved.Drops);

        _world.Do("editor ride", "waitscene Game 5", "wait 0.1");
        var runtime = _world.Run.Runtime;
        // The built boxes are numbered from zero like the stack's, so four boxes end at Drop_3.
        Assert.NotNull(runtime.FindByName("Drop_3"));
        Assert.Null(runtime.FindByName("Drop_4"));
        var top = runtime.FindByName("Drop_3")!;
        float ground = Stack().Y;
        // A box's Y is the height of its underside above the stack, while the scene holds its
        // centre. With Y 7 and a height of 1, that is ground + 7 + 0.5.
        Assert.Equal(new Vector3(46, ground + 7 + 0.5f, 0), top.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 2), top.Get<Collider>()!.Shape.Size);
    }

    [Fact]
    public void TipsAreAddedWordedMovedAndRemovedAndSavedInTheirOrder()
    {
        OpenCourse();
        // Entered in the wrong order on purpose: the tip at 12 is sorted ahead of the one at 50
        // and is selected there as index 0.
        _world.Do("editor tip 50 LAND ON BOTH WHEELS", "editor tip 12 HOLD THE THROTTLE");
        Assert.Equal("tip 0", $"{_world.Editor.Selection.Part.ToString().ToLowerInvariant()} {_world.Editor.Selection.Index}");
        Assert.Equal(new[] { new CourseTip(12, "HOLD THE THROTTLE"), new CourseTip(50, "LAND ON BOTH WHEELS") }, _world.Editor.Rideable!.Tips);

        // The spaces around the words are trimmed and their case is kept. Moving the tip from 12
        // to 70 takes it past the one at 50, so the two change places.
        _world.Do("editor set text   Hold it, then JUMP!  ", "editor set x 70");
        Assert.Equal(new[] { new CourseTip(50, "LAND ON BOTH WHEELS"), new CourseTip(70, "Hold it, then JUMP!") }, _world.Editor.Rideable!.Tips);
        // After that move index 0 is the tip at 50, so this removes the other tip than the one
        // just edited.
        _world.Do("editor select tip 0", "editor remove", "editor set name Taught", "editor save");
        Assert.Equal(new[] { new CourseTip(70, "Hold it, then JUMP!") }, CourseFile.Load(_world.Session.LastSaved!, CourseCheck.UserLevelIndex).Tips);
    }

    [Fact]
    public void ATipTheLoaderWouldRefuseIsRefusedOrShownOnTheTip()
    {
        OpenCourse();
        Assert.Contains("a tip holds 1 to 60 characters", _world.Fails("editor tip 20 " + new string('A', 61)));
        // With no words the tip has 0 characters, the lower end of the same rule.
        Assert.Contains("a tip holds 1 to 60 characters", _world.Fails("editor tip 20"));
        Assert.Contains("\"x\" of a tip must be between 0 and 10000", _world.Fails("editor tip -1 TOO EARLY"));
        for (int i = 0; i < CourseFile.MaxTips; i++) _world.Do($"editor tip {i * 2} TIP {i}");
        // Nothing stands at 45, so only the count of tips can be the reason for the refusal.
        Assert.Contains("at most 20 tips", _world.Fails("editor tip 45 ONE TOO MANY"));

        // Two tips at one place: the second is marked, and the course is not saved until one moves.
        _world.Do("editor select tip 3", "editor set x 4");
        var problem = Assert.Single(_world.Editor.Problems);
        Assert.Equal((DraftPart.Tip, 3), (problem.Part, problem.Index));
        Assert.Contains("must lie beyond the previous tip's", problem.Text);
        Assert.Contains("not saved", _world.Fails("editor save"));
        // 5 lies between its neighbours at 4 and 8, so the order holds again.
        _world.Do("editor set x 5");
        Assert.Empty(_world.Editor.Problems);
    }

    [Fact]
    public void AUserCoursesTipShowsOnEveryRideWithoutTouchingTheFirstCoursesLesson()
    {
        OpenCourse();
        _world.Do("editor tip 8 HERE WE GO", "editor set name Words", "editor save", "waitscene Editor 5");
        // Rides twice, because a tip that was shown only once would pass on the first ride.
        for (int ride = 0; ride < 2; ride++)
        {
            _world.Do("editor ride", "waitscene Game 5", "hold accelerate", "waittext RidingTip HERE WE GO", "release accelerate", "editor back", "waitscene Editor 5");
        }
        // The store began empty in this test's own data folder, so a 0 here means that neither
        // ride wrote to it.
        Assert.Equal(0, _world.Run.Runtime.Store.Read(SavedKeys.RidingTips));
    }
}
