using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Game;

public partial class GameScript
{
    // Level bar and level-up controls of the top bar.
    public Node LevelUpButton = null!;
    public Node LevelUpButtonOff = null!;
    public Node FreeFillButton = null!;
    public string LevelUpPicto = "";
    public UIMaterial ShineUIMaterial = UIMaterial.Shine;
}
