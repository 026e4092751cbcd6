namespace Glyphmill.Game;

// The player's save as data: what start-up had to tell about it.
public partial class GameScript
{
    private SaveLoad? _saveNotice;

    /// <summary>Whether start-up found the save damaged and told the player (restored from a backup, or a new game).</summary>
    public bool SaveNoticeShown => _saveNotice?.Problem is not null;

    partial void ShowSaveNotice(SaveLoad load) => _saveNotice = load;
}
