namespace FourSides.Desktop;

/// <summary>
/// Whether the player is away from the window: it is minimised, or it lost the focus it had. A window that never
/// had the focus (as under Xvfb without a window manager) has not lost it; a minimised one is away all the same.
/// </summary>
public sealed class WindowPresence
{
    private bool _everFocused;

    /// <summary>Whether the player is away now.</summary>
    public bool Away { get; private set; }

    /// <summary>Takes this frame's window state; returns true when <see cref="Away"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused && !minimised) _everFocused = true;
        bool away = minimised || (_everFocused && !focused);
        if (away == Away) return false;
        Away = away;
        return true;
    }
}
