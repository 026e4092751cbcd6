using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// A pressable UI node. The world's <see cref="UIEventSystem"/> hit-tests the pointer against the canvases and
/// sets <see cref="IsHovered"/> and <see cref="IsPressed"/>; a release over the pressed button fires
/// <see cref="OnClick"/>. The node's rectangle counts as the button's area even without an image.
/// </summary>
[SingleOnNode]
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>The keys that press this button when it is the topmost of its kind: Esc (cancel), Enter (default) or both.</summary>
    public ButtonKey Key { get; set; }

    public UIEvent OnClick { get; } = new();

    /// <summary>Fires when the pointer goes down on the button.</summary>
    public UIEvent OnPointerDown { get; } = new();

    /// <summary>Fires when the pointer goes down on the button while it cannot be pressed, so the game can say why.</summary>
    public UIEvent OnRefusedPress { get; } = new();

    /// <summary>Fires when the pointer that went down on the button is released, over it or not.</summary>
    public UIEvent OnPointerUp { get; } = new();

    /// <summary>The pointer is over the button (the desktop highlights it).</summary>
    public bool IsHovered { get; set; }

    /// <summary>The pointer went down on the button and is still held over it.</summary>
    public bool IsPressed { get; set; }

    /// <summary>Tint multiplied into the button's image by state.</summary>
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint for the current state.</summary>
    public Color StateTint =>
        !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    /// <summary>Fires the click handlers as a player's click would, if the button is live and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    public override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>What a keyboard press can stand for on a button; a popup's only way out can be both.</summary>
[Flags]
public enum ButtonKey
{
    None = 0,
    /// <summary>Closes or declines (Esc).</summary>
    Cancel = 1,
    /// <summary>The default answer (Enter).</summary>
    Default = 2,
}
