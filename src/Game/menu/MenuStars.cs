using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>On each level button (named by its level number): shows the button locked or open, once per visit of the menu.</summary>
public sealed class MenuStars : Component
{
    public SceneObject? Level_Num;
    /// <summary>[0] the locked look, [1] the open look.</summary>
    public Sprite[] Locked = Array.Empty<Sprite>();

    private int LevelNumber;

    // At creation, when the selection first shows: after "Next" the menu opens on it in the frame the scene loads,
    // and that frame is drawn before anything in it has started.
    protected override void OnCreated()
    {
        if (!int.TryParse(Object.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out LevelNumber)) return;
        int unlocked = Runtime.Store.Read(SavedKeys.LevelsUnlocked);
        var image = Object.Get<UiButton>()?.Graphic;
        bool locked = unlocked < LevelNumber - 1;
        if (image is not null && Locked.Length == 2) image.Sprite = Locked[locked ? 0 : 1];
        Level_Num?.SetActive(!locked);
    }
}
