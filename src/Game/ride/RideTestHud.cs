/*
 * Each frame finds the bike, handles a restart press before anything else, then writes the frame's
 * speed and an airborne mark to the text.
 */
using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

/// <summary>The ride test's readout of the bike's speed, and R to start the run again.</summary>
public sealed class RideTestHud : Component
{
    public UiText? speedText;

    private Moto_Controller? _bike;

    protected override void OnFrame()
    {
        // Searches again only once the cached bike is gone, as after a respawn.
        if (!_bike.Exists()) _bike = Runtime.FindFirst<Moto_Controller>();
        if (_bike is null) return;
        if (Runtime.Input.WentDown(GameActions.Restart))
        {
            _bike.Restart();
            return;
        }
        if (speedText is null || _bike.body is null) return;
        float speed = _bike.body.Velocity.Length();
        // Times 3.6 turns m/s into km/h, so 10 m/s reads 36.
        speedText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} km/h  {1}", speed * 3.6f, _bike.inAir ? "AIR" : "");
    }
}
