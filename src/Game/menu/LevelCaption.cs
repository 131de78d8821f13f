using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>On the loading panel: names the level about to load ("LEVEL  3"), read from the stored level each time the panel shows.</summary>
public sealed class LevelCaption : Component
{
    public UiText? text;

    protected override void OnEnabled()
    {
        if (text is null) return;
        int level = Runtime.Store.Read(SavedKeys.Levels);
        text.Text = "LEVEL  " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
