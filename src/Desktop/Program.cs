using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Window;
using Stuntline.Desktop.Diagnostics;

StartupTimes.Begin();
// The window's slow preparations run while the command line is read and the world is made.
WindowPreparation.StartEarly(args);

var outcome = CommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options)
{
    WindowPreparation.SettleUntaken();
    return outcome.ExitCode;
}
if (options.Headless)
{
    WindowPreparation.SettleUntaken();
    return HeadlessRun.Execute(options, Console.Error);
}
return WindowRun.Execute(options, Console.Error);
