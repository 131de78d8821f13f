using System.Numerics;
using Stuntline.Engine.Numerics;

namespace Stuntline.Game.Tests.Ride;

public class FlipTests
{
    /// <summary>A floating bike in the air whose frame is turned to each angle in turn, one per frame, just before the controller looks.</summary>
    private static RideWorld InTheAir()
    {
        var w = RideWorld.Floating();
        w.Sensors(false, false);
        w.RunSteps(1);
        return w;
    }

    private static void Turn(RideWorld w, params float[] angles)
    {
        foreach (var z in angles)
        {
            w.Before.Frame = () => w.Frame.MoveTo(w.Frame.Position, Rotations.FromEuler(0, 0, z));
            w.World.RunFrame();
        }
        w.Before.Frame = null;
    }

    private static (bool Front, bool Back) Played(RideWorld w) => (w.Bike.Front_Flip!.IsPlaying, w.Bike.Back_Flip!.IsPlaying);

    [Theory]
    // A back flip turns z up through the window and past 320; a front flip turns it down through the window and under 30.
    [InlineData(new[] { 10f, 100f, 215f, 280f, 330f }, true, false)]
    [InlineData(new[] { 350f, 300f, 215f, 120f, 20f }, false, true)]
    // Past the window between two frames: never armed.
    [InlineData(new[] { 10f, 100f, 205f, 225f, 330f }, false, false)]
    [InlineData(new[] { 350f, 300f, 225f, 205f, 20f }, false, false)]
    // Armed but not yet round.
    [InlineData(new[] { 10f, 215f, 300f }, false, false)]
    public void TheWindowArmsAFlipAndTheTurnPastItReportsIt(float[] angles, bool front, bool back)
    {
        var w = InTheAir();
        Turn(w, angles);
        Assert.Equal((front, back), Played(w));
        Assert.Equal(!front && !back && angles.Any(a => a is > 210 and < 220), w.Bike.FlipArmed);
    }

    [Fact]
    public void AnArmedFlipWaitsThroughALandingAndIsReportedInTheNextFlight()
    {
        var w = InTheAir();
        Turn(w, 215f);
        w.Sensors(true, true);
        w.RunSteps(1);
        Turn(w, 340f);
        Assert.Equal((false, false), Played(w));
        Assert.True(w.Bike.FlipArmed);

        w.Sensors(false, false);
        w.RunSteps(1);
        Turn(w, 345f);
        Assert.Equal((true, false), Played(w));
        Assert.False(w.Bike.FlipArmed);
    }

    [Fact]
    public void NoFlipIsReportedAfterACrash()
    {
        var w = InTheAir();
        CrashTrigger.Iscrashed = true;
        Turn(w, 10f, 215f, 330f, 20f);
        Assert.Equal((false, false), Played(w));
    }

    [Fact]
    public void AFinishedLevelStopsThePlayingEffectsAndReportsNothing()
    {
        var w = InTheAir();
        Turn(w, 10f, 215f, 330f);
        Assert.True(w.Bike.Front_Flip!.IsPlaying);
        GameManager.isLevelFinish = true;
        w.World.RunFrame();
        Assert.Equal((false, false), Played(w));
        Turn(w, 215f, 20f);
        Assert.Equal((false, false), Played(w));
    }

    [Theory]
    [InlineData("Front_Flip", "BACK FLIP!", new[] { 10f, 215f, 330f })]
    [InlineData("Back_Flip", "FRONT FLIP!", new[] { 350f, 215f, 20f })]
    public void EachFlipShowsTheWordsOfWhatTheRiderDid(string effect, string words, float[] angles)
    {
        var w = InTheAir();
        var banner = w.Runtime.FindByName(effect)!.FindChild(effect + "_Words")!;
        Assert.False(banner.SelfActive);
        Turn(w, angles);
        Assert.True(banner.SelfActive);
        Assert.Equal(words, banner.GetInDescendants<Stuntline.Engine.Ui.UiText>()!.Text);
        // Held where the flip ended, so the joints pulling the turned frame round cannot start another flip.
        var end = Rotations.FromEuler(0, 0, angles[^1]);
        w.Before.Frame = () => w.Frame.MoveTo(w.Frame.Position, end);
        w.RunSeconds(1.5f);
        Assert.False(banner.SelfActive);
    }
}
