namespace Glyphmill.Game;

/// <summary>
/// When the game is written. A change marks it dirty; a purchase or a reward asks for a save, which is
/// written at the end of its frame (one write however many asked in that frame); a game left dirty is
/// written after <see cref="DirtyInterval"/> seconds of play. Going to the background or closing writes at
/// once, outside this schedule.
/// </summary>
public sealed class SaveSchedule
{
    /// <summary>Seconds of play after which a dirty game is written even when nobody asked.</summary>
    public const double DirtyInterval = 30;

    private bool _requested;
    private bool _dirty;
    private double _lastWrite;

    /// <summary>Saves written since the game started (tools and the bench count them per frame).</summary>
    public int Writes { get; private set; }

    /// <summary>Something that is saved changed (a sale, a timer); it is written within <see cref="DirtyInterval"/>.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>A purchase or a reward: written at the end of this frame.</summary>
    public void Request() => _requested = true;

    /// <summary>A save is due at the end of the frame that ends at <paramref name="playSeconds"/> of play.</summary>
    public bool IsDue(double playSeconds) => _requested || (_dirty && playSeconds - _lastWrite >= DirtyInterval);

    /// <summary>The save was written (or tried: a failed write is not tried again every frame) at <paramref name="playSeconds"/>.</summary>
    public void Written(double playSeconds)
    {
        _requested = false;
        _dirty = false;
        _lastWrite = playSeconds;
        Writes++;
    }
}
