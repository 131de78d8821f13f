/// <summary>The names of the saved settings, written here once.</summary>
public static class SavedKeys
{
    /// <summary>Zero-based index of the level chosen for play.</summary>
    public const string Levels = "Levels";
    /// <summary>Zero-based index of the furthest unlocked level.</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";
    /// <summary>1 sound on, 0 sound off.</summary>
    public const string SoundSettings = "SoundSettings";
    /// <summary>The chosen camera view, 1 to 3.</summary>
    public const string ChangeCamera = "ChangeCamera";

    /// <summary>1 (the default) shows the ghost of a level's best run while riding it, 0 hides it.</summary>
    public const string Ghost = "Ghost";

    /// <summary>1 once the player has seen every riding tip of the first course: they are shown once per install.</summary>
    public const string RidingTips = "RidingTips";

    public static readonly IReadOnlyList<string> All = new[] { Levels, LevelsUnlocked, SoundSettings, ChangeCamera };
}
