namespace Stuntline.Engine.Scripting;

/// <summary>What a script command does when run, and an optional check of its words before the script starts.</summary>
public sealed record ScriptCommand(string Verb, string Usage, Action<ScriptLine, ScriptSession> Run, Action<ScriptLine>? Check = null);

/// <summary>The verbs a script may use: the engine's, and those the game adds.</summary>
public sealed class ScriptCommands
{
    private readonly Dictionary<string, ScriptCommand> _commands = new(StringComparer.Ordinal);

    public void Add(ScriptCommand command) => _commands[command.Verb] = command;

    public bool TryGet(string verb, out ScriptCommand command) => _commands.TryGetValue(verb, out command!);

    public IEnumerable<ScriptCommand> All => _commands.Values.OrderBy(c => c.Verb, StringComparer.Ordinal);
}
