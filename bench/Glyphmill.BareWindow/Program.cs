using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glyphmill.BareWindow;

/// <summary>
/// A bare MonoGame window of the game's default size: it clears and presents one frame, then quits.
/// Timing this process beside the game (both with "--frames 1") gives the start-up figure's yardstick.
/// </summary>
public sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private int _frames;

    public BareWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Bare window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (++_frames >= 1) Exit();
    }

    public static void Main()
    {
        using var game = new BareWindow();
        game.Run();
    }
}
