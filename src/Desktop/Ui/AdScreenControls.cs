using System.Numerics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The player's hands on the ad screen. Buttons are pressed as on a touch screen: down and up on the same one.
/// Keys: back closes a full-screen ad whose close is allowed, or puts the consent form off (the privacy options close
/// unchanged); enter closes such an ad, or agrees (keeps consent, on the privacy options); only the button withdraws
/// consent. On the consent question a focus (ringed) starts on "Agree": the arrows and Tab move it to the other
/// answer, and enter or space press the focused one. A rewarded video that still counts down closes only by its "Skip (no reward)" button, never by
/// a stray key. A pointer that goes down on a drawn banner is the banner's until it lifts, so it cannot press a
/// game button hidden underneath; let go on the banner, it opens the advert's page, or says where it is when no
/// browser can. Run it each frame after the devices are read, before the world's frame.
/// </summary>
public sealed class AdScreenControls
{
    private readonly AdNetworks _ads;
    private readonly Dictionary<int, Press> _down = new();
    private readonly List<BannerSlot> _banners = new();
    private readonly List<PointerSample> _forGame = new();
    private readonly List<int> _lifted = new();

    /// <summary>What a pointer went down on: the game, a button of the ad screen, or the rest of the ad screen (a banner, or the cover around its buttons).</summary>
    private enum Target { Game, Button, AdScreen }

    private readonly record struct Press(Target Target, AdScreenButton Button, Vector2 Position, BannerSlot? Banner = null);

    /// <summary>How many frames a note of the ad screen stays up (five seconds at 60 frames a second).</summary>
    public const int NoteFrames = 300;
    private int _noteLeft;

    public AdScreenControls(AdNetworks ads) => _ads = ads;

    /// <summary>The button the pointer rests on.</summary>
    public AdScreenButton Hovered { get; private set; }

    /// <summary>The button a pointer holds down while it is still over it.</summary>
    public AdScreenButton Held { get; private set; }

    /// <summary>The consent question's answer that enter would press; none while no question shows.</summary>
    public AdScreenButton Focused { get; private set; }

    /// <summary>A short note of the ad screen (a banner's page that no browser could open), or none.</summary>
    public string? Note { get; private set; }

    /// <summary>This frame's pointers less those the ad screen has: what the game's buttons may see.</summary>
    public IReadOnlyList<PointerSample> ForGame => _forGame;

    /// <summary>Where the game's buttons may see the resting pointer: nowhere while it rests on a banner.</summary>
    public Vector2? GameHover { get; private set; }

    /// <param name="pointers">This frame's pointers; those missing have lifted.</param>
    /// <param name="keys">Keys pressed this frame while the ad screen covered the game; the game does not get them.</param>
    public void Update(IReadOnlyList<PointerSample> pointers, Vector2 screen, Vector2? hover, IReadOnlyList<Key> keys)
    {
        _ads.CopyBanners(_banners);
        if (Note is not null && --_noteLeft <= 0) Note = null;
        Lift(pointers, screen);
        // By index throughout: the lists come as interfaces, whose enumerators would be an allocation a frame.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Down) continue;
            if (_down.TryGetValue(p.Id, out var held))
            {
                _down[p.Id] = held with { Position = p.Position };
                continue;
            }
            _down[p.Id] = PressAt(p.Position, screen);
        }
        if (_ads.Consent.Form is not { Kind: not ConsentFormKind.PrivacyOptions }) Focused = AdScreenButton.None;
        else if (Focused == AdScreenButton.None) Focused = AdScreenButton.Agree;
        for (int i = 0; i < keys.Count; i++) Answer(keys[i]);

        _forGame.Clear();
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i] is var p && !_down.TryGetValue(p.Id, out var press) || press.Target == Target.Game) _forGame.Add(p);
        GameHover = hover is { } h && !AdScreenLayout.OnBanner(_banners, h, screen) ? h : null;

        Hovered = hover is { } at ? AdScreenLayout.ButtonAt(_ads, at, screen) : AdScreenButton.None;
        Held = AdScreenButton.None;
        foreach (var press in _down.Values)
            if (press.Target == Target.Button && AdScreenLayout.ButtonAt(_ads, press.Position, screen) == press.Button) Held = press.Button;
    }

    /// <summary>
    /// While the ad screen covers the game a press is the ad screen's, on a button or not, and stays so until it lifts,
    /// even if the cover goes meanwhile. Otherwise a press on a drawn banner is the banner's, and anything else the game's.
    /// </summary>
    private Press PressAt(Vector2 position, Vector2 screen)
    {
        if (Covered)
        {
            var button = AdScreenLayout.ButtonAt(_ads, position, screen);
            return new Press(button == AdScreenButton.None ? Target.AdScreen : Target.Button, button, position);
        }
        var banner = AdScreenLayout.BannerAt(_banners, position, screen);
        return new Press(banner is not null ? Target.AdScreen : Target.Game, AdScreenButton.None, position, banner);
    }

    /// <summary>Pointers that are up or gone let go; one lifted over the button it went down on presses it.</summary>
    private void Lift(IReadOnlyList<PointerSample> pointers, Vector2 screen)
    {
        _lifted.Clear();
        foreach (var (id, _) in _down)
        {
            int at = IndexOf(pointers, id);
            if (at < 0 || !pointers[at].Down) _lifted.Add(id);
        }
        foreach (var id in _lifted)
        {
            var press = _down[id];
            _down.Remove(id);
            int at = IndexOf(pointers, id);
            var releasedAt = at >= 0 ? pointers[at].Position : press.Position;
            // The screen may have changed since the press (another pointer closed the ad): check the button is still there.
            if (press.Target == Target.Button && AdScreenLayout.ButtonAt(_ads, releasedAt, screen) == press.Button) Activate(press.Button);
            else if (press.Banner is { } banner && !Covered && AdScreenLayout.BannerAt(_banners, releasedAt, screen) == banner) OpenBanner(banner);
        }
    }

    private bool Covered => _ads.Consent.Form is not null || _ads.Showing is not null;

    /// <summary>A banner pressed and let go on: its advert's page opens, or a note says where it is.</summary>
    private void OpenBanner(BannerSlot banner)
    {
        var advert = AdCopy.AdvertFor(banner.Network, banner.UnitId);
        if (_ads.ClickBanner(banner, advert.Address)) return;
        Note = AdCopy.NoBrowser(advert);
        _noteLeft = NoteFrames;
    }

    private void Answer(Key key)
    {
        if (_ads.Consent.Form is { } form)
        {
            // Withdrawing consent on the privacy options takes its button: there the keys only keep or close.
            bool question = form.Kind != ConsentFormKind.PrivacyOptions;
            switch (key)
            {
                case Key.Back: form.Dismiss(); break;
                case Key.Enter or Key.Space when question: Activate(Focused); break;
                case Key.Enter: form.Agree(); break;
                case Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab when question:
                    Focused = Focused == AdScreenButton.Agree ? AdScreenButton.NotNow : AdScreenButton.Agree;
                    break;
            }
            return;
        }
        if (key is Key.Back or Key.Enter && _ads.Showing is { CloseAllowed: true } view) view.Close();
    }

    private void Activate(AdScreenButton button)
    {
        switch (button)
        {
            case AdScreenButton.CloseAd: _ads.Showing?.Close(); break;
            case AdScreenButton.Agree: _ads.Consent.Form?.Agree(); break;
            case AdScreenButton.NotNow when _ads.Consent.Form is { Kind: ConsentFormKind.PrivacyOptions } options: options.Withdraw(); break;
            case AdScreenButton.NotNow: _ads.Consent.Form?.Dismiss(); break;
        }
    }

    private static int IndexOf(IReadOnlyList<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }
}
