using Stuntline.Engine.Scripting;

/// <summary>The script verb <c>autopilot on|off</c>: the bike rides itself (and keeps doing so across reloads) until turned off.</summary>
public static class AutopilotVerb
{
    public const string Usage = "autopilot on|off";

    public static void Install(ScriptSession session) =>
        session.Commands.Add(new ScriptCommand("autopilot", Usage,
            (line, s) => Autopilot.Engage(s.Runtime, SwitchOf(line)),
            line => SwitchOf(line)));

    private static bool SwitchOf(ScriptLine line)
    {
        line.ExpectArgs(1, 1, Usage);
        return line.Args[0] switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptFailure($"'{line.Args[0]}' is neither on nor off; usage: {Usage}"),
        };
    }
}
