using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// The same script and seed give the same run, however long the session: levels ridden one after another through
/// the menu, and restarts, ride exactly as they do in a fresh world. The autopilot rides, headless, on the real
/// scenes and physics; every body's pose and motion, and what each wheel's ground sensor says, are folded into a
/// digest at every physics step from each scene load on, so a difference of one bit anywhere in a ride shows.
/// </summary>
public class RepeatedRunTests(RepeatedRunTests.Session session) : IClassFixture<RepeatedRunTests.Session>
{
    /// <summary>The session's levels, each after all those before it in the same world.</summary>
    public static readonly int[] Levels = { 1, 2, 3, 4, 5, 6 };
    /// <summary>The level ridden again with "Restart" from its win panel, twice.</summary>
    public const int RestartedLevel = 3;

    [Fact]
    public void TheSameMultiLevelScriptRunTwiceGivesTheSameReportAndTheSameRides()
    {
        var again = Session.Ride();

        Assert.Equal(session.First.Report, again.Report);
        Assert.Equal(session.First.Rides, again.Rides);
    }

    [Fact]
    public void EveryLevelOfTheSessionRidesAsItDoesInAFreshWorld()
    {
        foreach (int level in Levels)
        {
            var fresh = RideOne(level, restarted: false);
            var inSession = session.First.Rides.First(r => r.Level == level);
            Assert.True(fresh == inSession, $"level {level} rode differently after the levels before it than in a fresh world:\n  session {inSession}\n  fresh   {fresh}");
        }
    }

    [Fact]
    public void ARestartRidesAsAFreshWorldThatStartsWithARestart()
    {
        var restarts = session.First.Rides.Where(r => r.Level == RestartedLevel).Skip(1).ToList();
        Assert.Equal(2, restarts.Count);
        var fresh = RideOne(RestartedLevel, restarted: true);
        Assert.All(restarts, r => Assert.True(r == fresh, $"a restart of level {RestartedLevel} rode differently from a fresh world:\n  restart {r}\n  fresh   {fresh}"));
    }

    /// <summary>One level in a fresh world, as the command line starts it; <paramref name="restarted"/> as after a "Restart", which skips the intro.</summary>
    private static Ride RideOne(int level, bool restarted)
    {
        RideRecorder? recorder = null;
        var run = GameSceneRun.Start(level: level, before: r =>
        {
            recorder = RideRecorder.Attach(r.Runtime);
            if (restarted) GameManager.Restartcount = 1;
        });
        run.Do("waitscene Game");
        if (!restarted) run.Do("press Skip");
        run.Do("autopilot on", "waitfor WinPanel 120");
        return recorder!.Now();
    }

    /// <summary>The session ridden once for the whole class: levels 1 to 6 through the menu, with two restarts of level 3.</summary>
    public sealed class Session
    {
        public Session() => First = Ride();

        public (string Report, List<Ride> Rides) First { get; }

        public static (string Report, List<Ride> Rides) Ride()
        {
            RideRecorder? recorder = null;
            var run = GameSceneRun.Start(level: Levels[0], before: r => recorder = RideRecorder.Attach(r.Runtime));
            var rides = new List<Ride>();
            foreach (int level in Levels)
            {
                run.Do("waitscene Game", "press Skip", "autopilot on", "waitfor WinPanel 120", $"report level {level}");
                rides.Add(recorder!.Now());
                if (level == RestartedLevel)
                    for (int i = 0; i < 2; i++)
                    {
                        int loads = run.Runtime.Scenes.LoadCount;
                        run.Do("press Restart");
                        Assert.True(run.World.Host.RunUntil(() => run.Runtime.Scenes.LoadCount > loads, 1f), "Restart loaded nothing");
                        run.Do("autopilot on", "waitfor WinPanel 120", $"report level {level} restarted");
                        rides.Add(recorder.Now());
                    }
                if (level == Levels[^1]) break;
                run.Do("press Next", $"waitfor {level + 1}", $"press {level + 1}");
            }
            return (run.Session.Report.ToJson(), rides);
        }
    }

    /// <summary>A ride up to its win panel: the level, the frames and physics steps since its scene loaded, where the bike ended, and the digest of every step.</summary>
    public readonly record struct Ride(int Level, long Frames, long Steps, Vector3 Bike, float? Seconds, ulong Digest);

    /// <summary>Runs after the physics world each step and folds every body's pose and motion into a digest that restarts at each scene load.</summary>
    private sealed class RideRecorder : IStepSystem
    {
        private readonly Runtime _runtime;
        private readonly List<PhysicsBody> _bodies = new();
        private readonly List<CheckIsGrounded> _sensors = new();
        private ulong _digest;
        private long _steps;
        private long _loadFrame;

        private RideRecorder(Runtime runtime)
        {
            _runtime = runtime;
            runtime.Scenes.SceneLoaded += _ =>
            {
                _digest = 14695981039346656037;
                _steps = 0;
                _loadFrame = runtime.Clock.FrameCount;
            };
        }

        public static RideRecorder Attach(Runtime runtime)
        {
            // After the physics world in the step order, so it sees each step's outcome.
            _ = runtime.Physics;
            var recorder = new RideRecorder(runtime);
            runtime.AddStepSystem(recorder);
            return recorder;
        }

        public Ride Now()
        {
            var bike = _runtime.FindFirst<Moto_Controller>()?.body;
            return new Ride(_runtime.Store.Read(SavedKeys.Levels) + 1, _runtime.Clock.FrameCount - _loadFrame, _steps,
                bike?.Position ?? default, _runtime.FindFirst<RunClock>()?.Seconds, _digest);
        }

        public void Step(float dt)
        {
            _steps++;
            _bodies.Clear();
            _runtime.FindAll(_bodies);
            foreach (var b in _bodies)
            {
                if (!b.IsSimulated) continue;
                Fold(b.Position);
                Fold(b.Velocity);
                Fold(b.AngularVelocity);
                var r = b.Rotation;
                Fold(new Vector3(r.X, r.Y, r.Z));
                Fold(r.W);
            }
            // What the game reads off the contacts: whether each wheel touches the ground.
            _sensors.Clear();
            _runtime.FindAll(_sensors);
            foreach (var s in _sensors) Fold(s.IsGrounded ? 1f : 0f);
        }

        private void Fold(Vector3 v)
        {
            Fold(v.X);
            Fold(v.Y);
            Fold(v.Z);
        }

        private void Fold(float f) => _digest = (_digest ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211;
    }
}
