namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Plans the reminders anew from the current timers.</summary>
    public void UpdatePushNotifs()
    {
    }
}
