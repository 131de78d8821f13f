using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>
/// Rides each course many ways to find where the physics breaks: the autopilot taking over after the intro is
/// skipped at several moments, and seeded riders that hold and release the five controls at random.
/// A ride is broken when any rig body turns non-finite or a physics step fails.
/// </summary>
internal static class Sweep
{
    /// <summary>Frames between the respawn waits tried before the autopilot takes over (1 tries every frame up to 2 s).</summary>
    public static int RespawnWaitStep = 30;
    public static int RespawnWaitFrom = 0, RespawnWaitTo = 120;

    private static readonly string[] Controls = { "accelerate", "brake", "jump", "back", "front" };

    public static string Run(int level, int skips, int randoms)
    {
        var lines = new List<string>();
        int broken = 0, total = 0;
        for (int s = 0; s < skips; s++)
        {
            var r = Ride(level, skipFrames: 6 + 7 * s, seed: -1);
            total++;
            if (r.Broken) broken++;
            if (r.Broken || !r.Won) lines.Add($"    skip at frame {6 + 7 * s}: {r.Text}");
        }
        for (int seed = 1; seed <= randoms; seed++)
        {
            var r = Ride(level, skipFrames: 6, seed: seed);
            total++;
            if (r.Broken) broken++;
            if (r.Broken) lines.Add($"    random seed {seed}: {r.Text}");
        }
        var course = CourseLibrary.Load(level - 1, new Stuntline.Engine.Diagnostics.DebugLog())!;
        foreach (var cp in course.Checkpoints)
            for (int wait = RespawnWaitFrom; wait <= RespawnWaitTo; wait += RespawnWaitStep)
            {
                var r = Ride(level, skipFrames: wait, seed: -1, checkpoint: cp.CheckpointId, respawnX: cp.X);
                total++;
                if (r.Broken) broken++;
                if (r.Broken || !r.Won) lines.Add($"    from checkpoint {cp.CheckpointId}, autopilot after {wait} frames: {r.Text}");
            }
        return $"level {level:00}: {broken} of {total} broken" + (lines.Count > 0 ? "\n" + string.Join("\n", lines) : "");
    }

    private sealed record Outcome(string Text, bool Won, bool Broken);

    private static Outcome Ride(int level, int skipFrames, int seed, int checkpoint = -1, float respawnX = 0)
    {
        var (game, problem) = BenchGame.Start(level, checkpoint, respawnX);
        if (game is null) return new Outcome($"could not start: {problem}", false, true);
        var (runtime, host, session) = game;
        host.RunFrames(skipFrames);
        var failure = session.Run(ScriptLine.Parse(new[] { checkpoint >= 0 ? "wait 0" : "press Skip", seed < 0 ? "autopilot on" : "wait 0" }));
        if (failure is not null) return new Outcome(failure, false, true);
        var random = new Random(seed);
        var held = new bool[Controls.Length];
        int frames = seed < 0 ? 60 * 120 : 60 * 40;
        for (int frame = 0; frame < frames; frame++)
        {
            if (seed >= 0 && frame % 6 == 0)
            {
                int c = random.Next(Controls.Length);
                // Throttle is held more often than not, as players do.
                bool hold = c == 0 ? random.NextDouble() < 0.8 : random.NextDouble() < 0.3;
                if (hold != held[c])
                {
                    held[c] = hold;
                    session.Run(ScriptLine.Parse(new[] { $"{(hold ? "hold" : "release")} {Controls[c]}" }));
                }
            }
            host.RunFrame();
            if (Broken(runtime, out var why)) return new Outcome($"BROKEN at frame {frame}: {why}", false, true);
            if (runtime.FindByName("WinPanel") is not null) return new Outcome("won", true, false);
            if (CrashTrigger.Iscrashed) return new Outcome($"crashed at x {runtime.FindFirst<Moto_Controller>()?.body?.Position.X:0.0}", false, false);
        }
        return new Outcome("timeout", false, false);
    }

    private static bool Broken(Runtime runtime, out string why)
    {
        foreach (var w in runtime.Log.Warnings)
            if (w.Contains("not a number")) { why = w; return true; }
        foreach (var e in runtime.Log.Errors)
            if (e.Contains("PhysicsWorld")) { why = e; return true; }
        why = "";
        return false;
    }
}
