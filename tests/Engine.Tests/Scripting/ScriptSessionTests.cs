/*
 * Drives script sessions against a small headless menu world and checks what the script lines do,
 * how long they wait and what they say on failure. Menu builds that world and its session; Run
 * parses text lines and executes them, giving null on success or the message of the failing line.
 * The tests then read the frame clock, the session's report or a counting component to see the
 * effect. A frame lasts 1/60 s here, so expected frame counts are seconds times 60.
 */
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Scripting;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Scripting;

public class ScriptSessionTests
{
    /// <summary>
    /// Counts frames in which Back went down, so a press that repeated over several frames would
    /// count more than once.
    /// </summary>
    private sealed class BackCounter : Component
    {
        public int Backs;
        protected internal override void OnFrame() { if (Runtime.Input.WentDown(UiActions.Back)) Backs++; }
    }

    /// <summary>
    /// Loads the scene at once without running a frame, so a test starts at frame 0. The three
    /// buttons cover the cases that press tells apart: usable, not pressable and inactive.
    /// </summary>
    private static (TestWorld World, ScriptSession Session) Menu()
    {
        var world = new TestWorld();
        world.AddScene("Menu", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.Add<UiCanvas>();
            var play = canvas.CreateChild("Play");
            play.Add<UiRect>();
            var label = play.CreateChild("PlayLabel");
            label.Add<UiRect>();
            var text = label.Add<UiText>(t => t.Text = "PLAY");
            var locked = canvas.CreateChild("Locked");
            locked.Add<UiRect>();
            locked.Add<UiButton>(b => b.Pressable = false);
            var hidden = canvas.CreateChild("Hidden");
            hidden.Add<UiRect>();
            hidden.Add<UiButton>();
            hidden.SetActive(false);
            // The click rewrites the label created above, so a test can read the effect of a press
            // from the text, as "pressed Play".
            play.Add<UiButton>().Clicked += o => text.Text = "pressed " + o.Name;
            r.CreateObject("counter").Add<BackCounter>();
        });
        // Registered but not loaded, so Bike does not exist until a test switches scene.
        world.AddScene("Game", r => r.CreateObject("Bike"));
        world.Runtime.Scenes.LoadNow("Menu");
        return (world, new ScriptSession(world.Host));
    }

    private static string? Run(ScriptSession s, params string[] lines) => s.Run(ScriptLine.Parse(lines));

    /// <summary>
    /// The wait of 0.5 s accounts for all 30 frames, so the report at frame 30 also shows that
    /// press, comments and blank lines run no frame of their own.
    /// </summary>
    [Fact]
    public void PressTapsAnActivePressableButtonAndTheReportSeesIt()
    {
        var (world, session) = Menu();
        Assert.Null(Run(session, "# a comment", "", "wait 0.5", "press Play", "report after press"));

        var snap = Assert.Single(session.Report.Snapshots);
        Assert.Equal("after press", (string?)snap["label"]);
        Assert.Equal(30, (long?)snap["frame"]);
        Assert.Equal("Menu", (string?)snap["scene"]);
        Assert.Equal("pressed Play", (string?)snap["texts"]!["PlayLabel"]);
        // Hidden is absent because it is inactive, while Locked is listed although it cannot be
        // pressed.
        Assert.Equal(new[] { "Play", "PlayLabel", "Locked" }, ((JsonArray)snap["ui"]!).Select(n => (string)n!).ToArray());
        foreach (var field in new[] { "realTime", "timeScale", "listenerVolume", "prefs", "statics", "camera", "warnings", "ads", "sounds" })
            Assert.True(snap.ContainsKey(field), field);
    }

    /// <summary>
    /// A failure while running quotes the script line in parentheses. An inactive button gives the
    /// same message as a missing one, and a waittext without a time gives up after 30 s.
    /// </summary>
    [Theory]
    [InlineData("press Nobody", "line 1 (press Nobody): no active button named \"Nobody\".")]
    [InlineData("press Hidden", "line 1 (press Hidden): no active button named \"Hidden\".")]
    [InlineData("press Locked", "line 1 (press Locked): the button \"Locked\" is not pressable.")]
    [InlineData("waitfor Bike 0.5", "line 1 (waitfor Bike 0.5): an active object named \"Bike\" did not happen within 0.5 s.")]
    [InlineData("waitscene Nowhere", "line 1 (waitscene Nowhere): no scene named \"Nowhere\" is in the build.")]
    [InlineData("screenshot shot.png", "line 1 (screenshot shot.png): screenshots need the window; this run is headless.")]
    [InlineData("waittext PlayLabel PLAYED", "line 1 (waittext PlayLabel PLAYED): the text \"PlayLabel\" reading \"PLAYED\" did not happen within 30 s.")]
    public void AFailingLineSaysWhichLineAndWhy(string line, string expected)
    {
        var (_, session) = Menu();
        Assert.Equal(expected, Run(session, line));
    }

    /// <summary>
    /// Check executes nothing, which the frame count of 0 confirms, and its messages leave out the
    /// quoted line that a failing run adds. The limit itself is 3600 s, so 3601 is refused just as
    /// 1e30 is.
    /// </summary>
    [Theory]
    [InlineData("jump around", "line 1: unknown command 'jump'.")]
    // The riding verbs are the game's: an engine-only session does not know them.
    [InlineData("hold accelerate", "line 1: unknown command 'hold'.")]
    [InlineData("wait", "line 1: usage: wait SECONDS")]
    [InlineData("wait soon", "line 1: 'soon' is not a number of seconds (0 or more).")]
    [InlineData("wait -1", "line 1: '-1' is not a number of seconds (0 or more).")]
    [InlineData("wait 1e30", "line 1: '1e30' seconds is too long: a line waits at most 3600 s.")]
    [InlineData("waitfor Bike 1e30", "line 1: '1e30' seconds is too long: a line waits at most 3600 s.")]
    [InlineData("waitscene Game 3601", "line 1: '3601' seconds is too long: a line waits at most 3600 s.")]
    [InlineData("key escape", "line 1: unknown key 'escape'; the only key is 'back'.")]
    [InlineData("waitfor", "line 1: usage: waitfor NAME [SECONDS]")]
    [InlineData("waittext PlayLabel", "line 1: usage: waittext NAME TEXT...")]
    [InlineData("waitclear soon", "line 1: 'soon' is not a number of seconds (0 or more).")]
    [InlineData("waitclear 1 2", "line 1: usage: waitclear [SECONDS]")]
    public void ACheckBeforeRunningFindsMalformedLines(string line, string expected)
    {
        var (world, session) = Menu();
        Assert.Equal(new[] { expected }, session.Check(ScriptLine.Parse(new[] { line })));
        Assert.Equal(0, world.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void WaitsCountRealTimeWhateverTheTimeScaleAndWaitersStopAsSoonAsTheyHold()
    {
        var (world, session) = Menu();
        // With game time stopped, a wait measured in it would not end; 2 s of real time still pass
        // as 120 frames.
        world.Runtime.Clock.TimeScale = 0f;
        Assert.Null(Run(session, "wait 2"));
        Assert.Equal(120, world.Runtime.Clock.FrameCount);

        // The load takes effect in the next frame, number 121. Bike exists by then, so waitfor
        // adds no frame.
        world.Runtime.Scenes.Load("Game");
        Assert.Null(Run(session, "waitscene Game 1", "waitfor Bike"));
        Assert.Equal(121, world.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void TheTextAndCoverWaitersStopTheFrameTheirConditionHolds()
    {
        var (world, session) = Menu();
        var label = world.Runtime.FindByName("PlayLabel")!.Get<UiText>()!;
        world.Runtime.CreateObject("Later").Add<ActAtFrame>(a => { a.Frame = 10; a.Act = () => label.Text = "pressed twice"; });
        // Everything after the name is the wanted text, here two words. The wait ends in frame 10,
        // the same frame in which the label changes.
        Assert.Null(Run(session, "waittext PlayLabel pressed twice"));
        Assert.Equal(10, world.Runtime.Clock.FrameCount);

        var cover = new object();
        world.Runtime.Input.Block(cover, "a test cover");
        world.Runtime.CreateObject("Uncover").Add<ActAtFrame>(a => { a.Frame = 25; a.Act = () => world.Runtime.Input.Unblock(cover); });
        // Counting starts at frame 10, so the cover goes after 15 frames, well within the 60 that
        // 1 s allows. With nothing blocking any more, the second waitclear returns without running
        // a frame.
        Assert.Null(Run(session, "waitclear 1"));
        Assert.Equal(25, world.Runtime.Clock.FrameCount);
        Assert.Null(Run(session, "waitclear"));
        Assert.Equal(25, world.Runtime.Clock.FrameCount);
    }

    private sealed class ActAtFrame : Component
    {
        public long Frame;
        public Action? Act;
        protected internal override void OnFrame()
        {
            // Equality makes the action run in one frame; a Frame that has already passed would
            // not match again.
            if (Runtime.Clock.FrameCount == Frame) Act?.Invoke();
        }
    }

    /// <summary>
    /// The 60 frames of the wait give a key that stayed down or repeated the chance to be counted
    /// again.
    /// </summary>
    [Fact]
    public void KeyBackGoesDownInTheNextFrameOnly()
    {
        var (world, session) = Menu();
        var counter = world.Runtime.FindFirst<BackCounter>()!;
        Assert.Null(Run(session, "key back", "wait 1"));
        Assert.Equal(1, counter.Backs);
    }
}
