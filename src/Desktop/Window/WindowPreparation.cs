namespace Stuntline.Desktop.Window;

/// <summary>
/// What a window run needs before its window opens and that needs nothing else: the checks of the display (that there
/// is one, then that its OpenGL is recent enough). They run on a worker, started as the program begins (beside the
/// reading of the command line and the making of the world) unless the run is plainly not a window's, one after the
/// other: nothing else in the program touches the display before they are done, so the X library, not set up for
/// threads, is never used by two at once.
/// </summary>
public sealed class WindowPreparation
{
    private static WindowPreparation? _early;

    private readonly TaskCompletionSource<string?> _display = new();
    private readonly TaskCompletionSource<(string? Problem, IDisposable? Held)> _openGl = new();

    private WindowPreparation()
    {
        // A thread of its own: it starts at once, where the thread pool's first work waits for the pool to be made.
        new Thread(Check) { IsBackground = true, Name = "Display check" }.Start();
    }

    private void Check()
    {
        string? problem;
        try
        {
            problem = DisplayProbe.FindProblem();
        }
        catch (Exception ex)
        {
            _display.SetException(ex);
            _openGl.SetException(ex);
            return;
        }
        _display.SetResult(problem);
        if (problem is not null)
        {
            _openGl.SetResult((null, null));
            return;
        }
        try
        {
            _openGl.SetResult((DisplayProbe.FindOldOpenGl(out var held), held));
        }
        catch (Exception ex)
        {
            _openGl.SetException(ex);
        }
    }

    /// <summary>What is missing when no display can be had (see <see cref="DisplayProbe.FindProblem"/>).</summary>
    public Task<string?> Display => _display.Task;

    /// <summary>
    /// After a display was found: the sentence to print when its OpenGL is too old, and the check's connection, held
    /// open (see <see cref="DisplayProbe.FindOldOpenGl"/>).
    /// </summary>
    public Task<(string? Problem, IDisposable? Held)> OpenGl => _openGl.Task;

    /// <summary>Starts the work at once, unless the command line asks for no window (--headless, help or version).</summary>
    public static void StartEarly(string[] args)
    {
        if (args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version")) return;
        _early = new WindowPreparation();
    }

    /// <summary>The work started early, or started now.</summary>
    public static WindowPreparation Take()
    {
        var taken = _early ?? new WindowPreparation();
        _early = null;
        return taken;
    }

    /// <summary>Work started early that no window run took: it is let finish (see <see cref="Settle"/>).</summary>
    public static void SettleUntaken()
    {
        _early?.Settle();
        _early = null;
    }

    /// <summary>
    /// Waits for the work to end and lets go of the check's connection. The program must not end while a worker is
    /// inside the GL driver's loading: the driver's clean-up on the way out can crash the process then.
    /// </summary>
    public void Settle()
    {
        try
        {
            Task.WaitAll(Display, OpenGl);
        }
        catch (AggregateException)
        {
            // Failures here are the window's to report; a run without one has nothing to say about them.
        }
        if (OpenGl.IsCompletedSuccessfully) OpenGl.Result.Held?.Dispose();
    }
}
