using Stuntline.Engine.Scripting;

/// <summary>
/// The script verbs <c>hold C</c> and <c>release C</c> for the riding controls. A script holds its actions in the
/// world's input for itself: they outlast a restart of the scene, and nothing else letting go (the autopilot) drops them.
/// </summary>
public static class RidingVerbs
{
    /// <summary>Who holds what a script holds.</summary>
    public static readonly object Script = "script";

    public const string Usage = "accelerate|brake|jump|back|front";

    private static readonly Dictionary<string, RidingControl> Names = new(StringComparer.Ordinal)
    {
        ["accelerate"] = RidingControl.Accelerate,
        ["brake"] = RidingControl.Brake,
        ["jump"] = RidingControl.Jump,
        ["back"] = RidingControl.Back,
        ["front"] = RidingControl.Front,
    };

    public static void Install(ScriptSession session)
    {
        session.Commands.Add(Verb("hold", held: true));
        session.Commands.Add(Verb("release", held: false));
    }

    private static ScriptCommand Verb(string verb, bool held)
    {
        string usage = $"{verb} {Usage}";
        return new ScriptCommand(verb, usage,
            (line, s) => s.Runtime.Input.Hold(RidingActions.Of(ControlOf(line, usage)), Script, held),
            line => ControlOf(line, usage));
    }

    private static RidingControl ControlOf(ScriptLine line, string usage)
    {
        line.ExpectArgs(1, 1, usage);
        return Names.TryGetValue(line.Args[0], out var control)
            ? control
            : throw new ScriptFailure($"unknown control '{line.Args[0]}'; the controls are {string.Join(", ", Names.Keys)}.");
    }
}
