using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;

/// <summary>
/// The riding controls a script holds down in one world. They belong to the world rather than to a scene,
/// so a hold outlasts a restart of the scene, and a new world starts with nothing held.
/// </summary>
public sealed class ScriptedHolds
{
    private static readonly ConditionalWeakTable<Runtime, ScriptedHolds> PerWorld = new();
    private readonly bool[] _held = new bool[Enum.GetValues<RidingControl>().Length];

    public static ScriptedHolds For(Runtime runtime) => PerWorld.GetValue(runtime, static _ => new ScriptedHolds());

    public bool IsHeld(RidingControl control) => _held[(int)control];

    public void Set(RidingControl control, bool held) => _held[(int)control] = held;
}
