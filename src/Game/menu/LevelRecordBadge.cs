using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// On each level tile: the best time and the medal of a level finished before, and a small "REPLAY" button under
/// the tile when its best run is kept. Read when the selection is made, as the lock is. A tile of "My courses" names
/// its course, which is always open.
/// </summary>
public sealed class LevelRecordBadge : Component
{
    public UiText? bestText;
    public UiImage? medal;
    public SceneObject? replayButton;
    /// <summary>The course of a "My courses" tile; null on a level's tile, which is named by its level number.</summary>
    public string? courseFile;

    public static readonly Rgba Gold = new(255, 206, 64), Silver = new(206, 214, 228), Bronze = new(214, 140, 80);

    protected override void OnCreated()
    {
        string course;
        bool unlocked = true;
        if (courseFile is not null) course = courseFile;
        else if (int.TryParse(Object.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            course = CourseLibrary.FileName(level - 1);
            unlocked = Runtime.Store.Read(SavedKeys.LevelsUnlocked) >= level - 1;
        }
        else return;
        var record = RecordBook.For(Runtime).Get(course);
        if (bestText is not null)
        {
            bestText.Object.SetActive(record.HasFinish);
            bestText.Text = record.HasFinish ? RunClock.Format(record.BestSeconds) : "";
        }
        if (medal is not null)
        {
            medal.Object.SetActive(record.Medal != Medal.None);
            medal.Color = ColourOf(record.Medal);
        }
        replayButton?.SetActive(unlocked && ReplayShelf.For(Runtime).Has(course));
    }

    public static Rgba ColourOf(Medal medal) => medal switch
    {
        Medal.Gold => Gold,
        Medal.Silver => Silver,
        _ => Bronze,
    };
}
