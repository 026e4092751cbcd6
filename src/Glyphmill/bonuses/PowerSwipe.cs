namespace Glyphmill.Bonuses;

/// <summary>The power swipe: a swipe pushes the touched line and the four lines above and below it.</summary>
public sealed class PowerSwipe
{
    public const int Reach = 4;

    public StatusWidget Status = new();

    /// <summary>Lines above and below the touched one that a swipe reaches.</summary>
    public int Mode { get; set; }

    /// <summary>End of a timed power swipe; kept in the save, with no further effect.</summary>
    public DateTime Finish { get; set; } = DateTime.MinValue;

    /// <summary>The last step of the frame: the power swipe is always on, and its widget says so with a fixed tag.</summary>
    public void Step()
    {
        Mode = Reach;
        Status.Show(1f);
    }
}
