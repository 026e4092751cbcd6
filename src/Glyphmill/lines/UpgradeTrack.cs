namespace Glyphmill.Lines;

/// <summary>The three classic upgrade tracks of a line, each with its own button.</summary>
public enum UpgradeTrack
{
    Speed,
    Frequency,
    Gain,
}
