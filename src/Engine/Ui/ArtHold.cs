namespace Pibo.Engine;

/// <summary>
/// A part of a screen that comes and goes while the screen stays open (a panel slid off screen), whose art
/// is held only while it is active: the renderer keeps the textures its objects draw while it is active and
/// lets them go once it is deactivated, unless something still shown draws them too. Active again, its art
/// is made again, and waited for the way a screen's art is in its first second; <see cref="Ready"/> tells
/// when all of it can be drawn, so what shows it can wait for that.
/// </summary>
public sealed class ArtHold : Behaviour
{
    /// <summary>Told when a hold is deactivated: what only it drew can go.</summary>
    public static event Action<ArtHold>? Hidden;

    /// <summary>
    /// Set by a renderer that makes art on workers, which then tells each hold it prepared whether any of
    /// its art was still being made. Without one (headless), art is always ready.
    /// </summary>
    public static bool ArtMadeLater { get; set; }

    private bool _prepared, _waiting;

    /// <summary>True once a frame since the hold was activated had all its art ready to draw.</summary>
    public bool Ready => !ArtMadeLater || _prepared && !_waiting;

    /// <summary>Told by the renderer for each frame that drew the hold: was any of its art still being made.</summary>
    public void Prepared(bool waiting)
    {
        _prepared = true;
        _waiting = waiting;
    }

    protected override void OnEnable()
    {
        _prepared = false;
        // Its art is made again, and waited for as a screen's opening.
        ScreenOpening.Shown();
    }

    protected override void OnDisable() => Hidden?.Invoke(this);
}
