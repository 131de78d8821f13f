using Stuntline.Desktop;
using Stuntline.Desktop.Cli;

var outcome = CommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options) return outcome.ExitCode;

if (options.Headless) return HeadlessRun.Execute(options, Console.Error);

Console.Error.WriteLine("stuntline: the game window is not part of this build yet; run a script with --headless --script FILE.");
return CommandLine.UsageError;
