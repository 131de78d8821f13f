using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// On a level button beside <see cref="MenuStars"/>: a locked tile shows its level number under the lock, and a press
/// on it shakes the tile with a knock, so the player sees the press was heard and why nothing opens.
/// </summary>
public sealed class LockedTile : Component
{
    public SceneObject? lockedNumber;
    public AudioSource? source;
    public AudioClip? sound;
    public float shakeSeconds = 0.35f;
    /// <summary>How far the tile swings either way at first, in canvas units.</summary>
    public float shakeWidth = 16f;

    private UiRect? _rect;
    private Vector2 _rest;
    private float _shakeLeft;
    private int _level;

    /// <summary>Whether the tile is shaking now.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    protected override void OnCreated()
    {
        int.TryParse(Object.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _level);
        _rect = Object.Get<UiRect>();
        if (_rect is not null) _rest = _rect.AnchoredPosition;
        if (Object.Get<UiButton>() is { } button) button.Clicked += _ => Pressed();
        lockedNumber?.SetActive(IsLocked);
    }

    private bool IsLocked => _level > 0 && Runtime.Store.Read(SavedKeys.LevelsUnlocked) < _level - 1;

    private void Pressed()
    {
        if (!IsLocked) return;
        _shakeLeft = shakeSeconds;
        if (source is not null && sound is not null) source.PlayOnce(sound);
    }

    protected override void OnFrame()
    {
        if (_shakeLeft <= 0f || _rect is null) return;
        // Real time: the menu may come back from a level that left the game paused.
        _shakeLeft = MathF.Max(0f, _shakeLeft - Runtime.Clock.UnscaledDelta);
        float fade = _shakeLeft / shakeSeconds;
        float swing = MathF.Sin((shakeSeconds - _shakeLeft) * 60f) * shakeWidth * fade;
        _rect.AnchoredPosition = _rest + new Vector2(swing, 0f);
    }
}
