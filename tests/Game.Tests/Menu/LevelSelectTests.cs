/*
 * Checks two components in a bare test world, without the menu scene: Anchorpos, which places the
 * level strip by the furthest unlocked level, and MenuStars, which shows a level button as locked
 * or open. Both read SavedKeys.LevelsUnlocked, so each test writes it before the component becomes
 * active or gets its first frame.
 */
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Menu;

public class LevelSelectTests
{
    /// <summary>
    /// Groups lie 1750 apart: 0 to 5 give the first place, 6 gives 4377.3 - 1750 = 2627.3, and 31
    /// is back at the first.
    /// </summary>
    [Theory]
    [InlineData(0, 4377.3f)]
    [InlineData(5, 4377.3f)]
    [InlineData(6, 2627.3f)]
    [InlineData(10, 2627.3f)]
    [InlineData(11, 877.3f)]
    [InlineData(16, -872.7f)]
    [InlineData(21, -2622.7f)]
    [InlineData(30, -4372.7f)]
    [InlineData(31, 4377.3f)]
    public void TheStripOpensOnTheGroupOfTheFurthestUnlockedLevel(int unlocked, float x)
    {
        var world = TestWorld.Create();
        world.Runtime.Store.Write(SavedKeys.LevelsUnlocked, unlocked);
        var strip = world.Runtime.CreateObject("Strip");
        // Anchorpos must not act while its object is off, so the rect keeps its 5 until
        // SetActive(true), which places it without a frame being run.
        strip.SetActive(false);
        var rect = strip.Add<UiRect>(r => r.AnchoredPosition = new System.Numerics.Vector2(5, 5));
        strip.Add<Anchorpos>();
        Assert.Equal(5f, rect.AnchoredPosition.X);

        strip.SetActive(true);
        Assert.Equal(x, rect.AnchoredPosition.X, 2);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Level n is open when n - 1 is at most the unlocked index: with 6, button 7 is open and 8 is
    /// locked. A name that isn't a number keeps its own picture and label.
    /// </summary>
    [Theory]
    [InlineData("1", 0, false)]
    [InlineData("2", 0, true)]
    [InlineData("7", 6, false)]
    [InlineData("8", 6, true)]
    [InlineData("level", 0, false)]
    public void AButtonShowsLockedUntilItsLevelIsUnlocked(string name, int unlocked, bool locked)
    {
        var world = TestWorld.Create();
        world.Runtime.Store.Write(SavedKeys.LevelsUnlocked, unlocked);
        var button = world.Runtime.CreateObject(name);
        var label = button.CreateChild("Number");
        var image = button.Add<UiImage>(i => i.Sprite = new Sprite("content-look"));
        button.Add<UiButton>(b => b.Graphic = image);
        button.Add<MenuStars>(m => { m.Level_Num = label; m.Locked = new[] { new Sprite("locked"), new Sprite("open") }; });
        world.RunFrame();

        bool parses = int.TryParse(name, out _);
        Assert.Equal(parses ? (locked ? "locked" : "open") : "content-look", image.Sprite!.Name);
        Assert.Equal(!locked, label.SelfActive);
    }
}
