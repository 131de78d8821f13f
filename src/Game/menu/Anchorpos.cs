using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>On the strip of level buttons: when it first shows, slides the strip to the group of five that holds the furthest unlocked level.</summary>
public sealed class Anchorpos : Component
{
    /// <summary>Canvas units from one group of five buttons to the next; content lays the strip out with it.</summary>
    public const float GroupSpacing = 1750f;
    /// <summary>The strip's anchored x that shows the first group.</summary>
    public const float FirstGroupX = 4377.3f;

    private readonly float y_Offset = 0f;
    private readonly float x_Offset_betweentwogroup = GroupSpacing;
    private readonly float Start_xposotion = FirstGroupX;

    protected override void OnCreated() => LevelPanelPosition();

    public void LevelPanelPosition()
    {
        int unlocked = Runtime.Store.Read(SavedKeys.LevelsUnlocked);
        int group = GroupFor(unlocked);
        var rect = Object.Get<UiRect>();
        if (rect is null) return;
        rect.AnchoredPosition = new Vector2(Start_xposotion - x_Offset_betweentwogroup * group, y_Offset);
    }

    /// <summary>The strip's anchored x that shows group <paramref name="group"/> (0 first).</summary>
    public static float GroupX(int group) => FirstGroupX - GroupSpacing * group;

    /// <summary>The group boundaries lie on the unlocked index itself: 0–5 is group 0, 6–10 group 1, …, 26–30 group 5, beyond that group 0 again.</summary>
    public static int GroupFor(int unlocked) => unlocked switch
    {
        <= 5 => 0,
        <= 10 => 1,
        <= 15 => 2,
        <= 20 => 3,
        <= 25 => 4,
        <= 30 => 5,
        _ => 0,
    };
}
