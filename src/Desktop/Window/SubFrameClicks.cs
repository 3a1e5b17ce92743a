namespace Desktop;

/// <summary>
/// Finds the clicks the window library missed: it reports the left button's state once a frame,
/// so a press and release between two of its polls never shows. Fed, each frame, the button's
/// presses and releases as the X server saw them (<see cref="XRawButtons"/>) and the state the
/// window library shows now, it answers how many whole clicks the window library never showed
/// down. A press the window library did show is its own click and is not counted again; a press
/// made while the pointer was off the window is not the game's.
/// </summary>
public sealed class SubFrameClicks
{
    private bool down, seen, offWindow;

    /// <param name="changes">Presses (true) and releases (false) since the last call, oldest first.</param>
    /// <param name="windowDown">Whether the window library shows the button held now.</param>
    /// <param name="onWindow">Whether the pointer is over the window now.</param>
    public int Missed(IReadOnlyList<bool> changes, bool windowDown, bool onWindow)
    {
        int missed = 0;
        int lastPress = -1;
        for (int i = 0; i < changes.Count; i++) if (changes[i]) lastPress = i;
        for (int i = 0; i < changes.Count; i++)
        {
            if (changes[i])
            {
                if (down) continue;
                (down, seen, offWindow) = (true, false, !onWindow);
                continue;
            }
            if (!down) continue;
            down = false;
            // The window library shows the latest press it has read; a release still to come for it makes its click.
            bool shown = seen || (i > lastPress && windowDown);
            if (!shown && !offWindow) missed++;
        }
        if (down && windowDown) seen = true;
        return missed;
    }
}
