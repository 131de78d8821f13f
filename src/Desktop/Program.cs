using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Window;
using Stuntline.Desktop.Diagnostics;

StartupTimes.Begin();

var outcome = CommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options) return outcome.ExitCode;

return options.Headless ? HeadlessRun.Execute(options, Console.Error) : WindowRun.Execute(options, Console.Error);
