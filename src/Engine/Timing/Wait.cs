namespace Stuntline.Engine.Timing;

public enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    NextPhysicsStep,
    EndOfFrame,
}

/// <summary>What a timed routine waits for before its next stretch. Every wait lasts at least one frame, except a physics-step wait, which ends at the next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0f);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);
    /// <summary>Seconds of scaled game time; frozen while the time scale is 0.</summary>
    public static Wait GameSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);
    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    public override string ToString() => Kind is WaitKind.GameSeconds or WaitKind.RealSeconds ? $"{Kind}({Seconds})" : Kind.ToString();
}
