/*
 * Checks ThreadSaveExecutor, whose static Execute puts a task on the shared Tasks queue and whose
 * scene object runs the queue during a frame. The tests queue tasks from the main thread or from
 * others, run frames, and compare what ran, in which order and on which thread. The queue is
 * separate from the object, so tasks can outlast a scene load or arrive from another thread before
 * there is an object to run them. Each test begins with TestWorld.Create, because the object must
 * belong to the world now running.
 */
using Stuntline.Engine.Core;

namespace Stuntline.Game.Tests.Ads;

/// <summary>The main-thread task queue: every task once, in order, on the main thread, whatever thread handed it over.</summary>
public class ThreadSaveExecutorTests
{
    private const int Producers = 8;
    private const int TasksPerProducer = 10_000;

    [Fact]
    public void TasksFromManyThreadsRunOnceEachOnTheMainThreadInEachProducersOrder()
    {
        var world = TestWorld.Create();
        // The test's own thread runs the frames, so its id stands for the main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        // Written only by the tasks, so only on the main thread if the queue is right.
        var ran = new List<(int Producer, int Index)>();
        int offMainThread = 0;
        var producerFailures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // Holds the producers until all eight are ready, so that they hand over tasks at the same
        // time.
        using var start = new Barrier(Producers);
        // Halfway through, each producer waits for the main thread's first frame, so that draining overlaps handing over
        // however the threads are scheduled (on a busy machine they could otherwise all be done before the first frame).
        using var firstFrame = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, Producers).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int i = 0; i < TasksPerProducer; i++)
                {
                    // Reached at task 5,000. The wait gives up after 30 seconds and the producer
                    // goes on, so a missing frame can't hang the test.
                    if (i == TasksPerProducer / 2) firstFrame.Wait(TimeSpan.FromSeconds(30));
                    // A for loop has one i for all its rounds, so a task capturing i itself could
                    // record a later number.
                    int index = i;
                    ThreadSaveExecutor.Execute(() =>
                    {
                        if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offMainThread);
                        ran.Add((p, index));
                    });
                }
            }
            catch (Exception ex)
            {
                // An exception escaping a thread would end the whole test process; it is kept here
                // and checked after the joins.
                producerFailures.Enqueue(ex);
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        // The main thread drains frame after frame while the producers are still handing tasks over.
        while (threads.Any(t => t.IsAlive))
        {
            world.RunFrame();
            firstFrame.Set();
        }
        threads.ForEach(t => t.Join());
        // The last producer may have handed over tasks after the loop's final frame, so more
        // frames are run to drain them.
        world.RunFrames(2);

        Assert.Empty(producerFailures);
        Assert.Equal(0, offMainThread);
        Assert.Equal(Producers * TasksPerProducer, ran.Count);
        // Producers may interleave freely; only the order within each one is fixed, so every
        // producer's indexes must read 0 to 9,999.
        for (int p = 0; p < Producers; p++)
            Assert.Equal(Enumerable.Range(0, TasksPerProducer), ran.Where(r => r.Producer == p).Select(r => r.Index));
        Assert.Empty(ThreadSaveExecutor.Tasks);
        Assert.Empty(world.Runtime.Log.Lines);
    }

    [Fact]
    public void QueuedTasksRunInOrderInOnePassAndATaskQueuedByATaskRunsInTheSamePass()
    {
        var world = TestWorld.Create();
        var ran = new List<string>();
        ThreadSaveExecutor.Execute(() => ran.Add("a"));
        ThreadSaveExecutor.Execute(() =>
        {
            ran.Add("b");
            // Queued while "b" runs, it goes behind "c", which was already waiting, and still runs
            // in this pass.
            ThreadSaveExecutor.Execute(() => ran.Add("d"));
        });
        ThreadSaveExecutor.Execute(() => ran.Add("c"));
        Assert.Empty(ran);

        world.RunFrame();

        Assert.Equal(new[] { "a", "b", "c", "d" }, ran);
        Assert.Empty(ThreadSaveExecutor.Tasks);
        // With the queue empty, the component has switched itself off.
        Assert.False(ThreadSaveExecutor.Instance!.Enabled);
    }

    [Fact]
    public void TasksLeftByASceneLoadWaitForTheNextExecuteAndRunBeforeItsTask()
    {
        var world = TestWorld.Create();
        world.Runtime.Scenes.Register(0, "One", _ => { });
        world.Runtime.Scenes.Register(1, "Two", _ => { });
        world.Runtime.Scenes.LoadNow("One");
        var ran = new List<string>();
        ThreadSaveExecutor.Execute(() => ran.Add("before the load"));
        world.RunFrame();
        // Kept to prove later that the load destroyed this object and that a new one took its
        // place.
        var firstQueue = ThreadSaveExecutor.Instance!;

        // Queued after this frame's pass; the load at the end of the frame then takes the queue object away.
        world.Runtime.CreateObject("late").Add<LateFrameOnce>(c => c.Action = () =>
        {
            ThreadSaveExecutor.Execute(() => ran.Add("left by the load"));
            world.Runtime.Scenes.Load("Two");
        });
        world.RunFrame();
        Assert.True(firstQueue.IsDestroyed);
        // Without a queue object these frames run nothing, and the task stays in the static queue.
        world.RunFrames(3);
        Assert.Equal(new[] { "before the load" }, ran);
        Assert.Single(ThreadSaveExecutor.Tasks);

        // Makes a new queue object and adds its task behind the one left over, so the older task
        // runs first.
        ThreadSaveExecutor.Execute(() => ran.Add("next"));
        world.RunFrame();

        Assert.Equal(new[] { "before the load", "left by the load", "next" }, ran);
        Assert.NotSame(firstQueue, ThreadSaveExecutor.Instance);
        Assert.False(ThreadSaveExecutor.Instance!.IsDestroyed);
    }

    [Fact]
    public void AThrowingTaskIsLoggedOnceAsAWarningAndDoesNotHoldBackTheRest()
    {
        var world = TestWorld.Create();
        var ran = new List<string>();
        int throws = 0;
        ThreadSaveExecutor.Execute(() => ran.Add("before"));
        ThreadSaveExecutor.Execute(() =>
        {
            // Counted to show that the failing task is taken off the queue and not tried again in
            // later frames.
            throws++;
            throw new InvalidOperationException("the network went away");
        });
        ThreadSaveExecutor.Execute(() => ran.Add("after"));

        world.RunFrame();
        ThreadSaveExecutor.Execute(() => ran.Add("later"));
        world.RunFrames(2);

        Assert.Equal(new[] { "before", "after", "later" }, ran);
        Assert.Equal(1, throws);
        var warning = Assert.Single(world.Runtime.Log.Warnings);
        Assert.Contains("the network went away", warning);
        Assert.Empty(world.Runtime.Log.Errors);
    }

    [Fact]
    public void AnEmptyTaskMakesTheQueueObjectButQueuesNothing()
    {
        var world = TestWorld.Create();
        ThreadSaveExecutor.Execute(null);

        var obj = world.Runtime.FindByName(ThreadSaveExecutor.ObjectName);
        Assert.NotNull(obj);
        Assert.Equal("ThreadSaveExecutor", obj.Name);
        Assert.Same(ThreadSaveExecutor.Instance, obj.Get<ThreadSaveExecutor>());
        Assert.Empty(ThreadSaveExecutor.Tasks);
        Assert.False(world.Runtime.Scenes.IsKeptAcrossLoads(obj));

        // The second call finds the existing object, so there is still just one by that name.
        ThreadSaveExecutor.Execute(null);
        Assert.Single(world.Runtime.Lifecycle.Objects, o => o.Name == ThreadSaveExecutor.ObjectName);
    }

    [Fact]
    public void AnExecuteOnAnotherThreadLeavesTheSceneToTheMainThread()
    {
        var world = TestWorld.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var producer = new Thread(() => ThreadSaveExecutor.Execute(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        producer.Start();
        // Joined first, so the task is surely queued before the checks and the lack of an object
        // is not a matter of timing.
        producer.Join();

        Assert.Null(world.Runtime.FindByName(ThreadSaveExecutor.ObjectName));
        Assert.Single(ThreadSaveExecutor.Tasks);

        // Runs frames until the task has run, for one second at most; the object is made along the
        // way, on the main thread.
        Assert.True(world.Host.RunUntil(() => ranOn.Count > 0, 1f));
        Assert.Equal(new[] { mainThread }, ranOn);
        Assert.NotNull(world.Runtime.FindByName(ThreadSaveExecutor.ObjectName));
        Assert.Same(world.Runtime, ThreadSaveExecutor.Instance!.Object.Runtime);
    }

    [Fact]
    public void AQueueLeftInAWorldNoLongerRunningCountsAsMissing()
    {
        var old = TestWorld.Create();
        ThreadSaveExecutor.Execute(null);
        var oldQueue = ThreadSaveExecutor.Instance!;

        // The static Instance still points into the old world here, so Execute must make a new
        // object in the running one for the task to run.
        var world = TestWorld.Create();
        int runs = 0;
        ThreadSaveExecutor.Execute(() => runs++);
        world.RunFrame();

        Assert.Equal(1, runs);
        Assert.NotSame(oldQueue, ThreadSaveExecutor.Instance);
        Assert.Same(world.Runtime, ThreadSaveExecutor.Instance!.Object.Runtime);
        // The old object is left where it was and not moved into the new world.
        Assert.Same(old.Runtime, oldQueue.Object.Runtime);
    }
}
