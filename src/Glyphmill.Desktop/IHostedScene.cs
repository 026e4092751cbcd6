using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Glyphmill.Desktop;

/// <summary>What the window reads each frame: the pointer in pixels from the bottom-left, wheel steps, keys.</summary>
public readonly record struct HostInput(
    float PointerX, float PointerY, bool PointerHeld, bool PointerInside, float WheelDelta,
    bool BackPressed, bool ConsoleToggled, int ScreenWidth, int ScreenHeight, IReadOnlyList<string>? Actions = null);

/// <summary>The drawing tools the window hands to what it shows.</summary>
public sealed record RenderContext(GraphicsDevice Device, QuadBatch Batch, ShapePainter Shapes, TextRenderer Text, TextureStore Textures, Atlas Atlas);

/// <summary>What the window runs: the game's scene, or a demo.</summary>
public interface IHostedScene
{
    int TargetFrameRate { get; }
    /// <summary>The scene asked to quit (the game's quit popup).</summary>
    bool QuitRequested { get; }
    void Load(RenderContext context);
    /// <summary>Draws with new tools from now on (the whole atlas after the loading screen's small one).</summary>
    void UseContext(RenderContext context);
    /// <summary>What the scene shows now is a loading screen over the whole window, drawn from the loading screen's atlas.</summary>
    bool ShowsLoadingScreen => false;
    void Update(HostInput input, double elapsedSeconds);
    void Draw();
    void Resize(int width, int height);
    void ApplicationPause(bool paused);
    /// <summary>Start-up has finished: the factory is built and the save loaded.</summary>
    bool Started => true;
    /// <summary>Writes the save now (the window lost the focus).</summary>
    void SaveNow() { }
    /// <summary>The player's settings once the save is loaded (the window's mode, place and size among them).</summary>
    Glyphmill.Game.SettingsData? Settings => null;
}
