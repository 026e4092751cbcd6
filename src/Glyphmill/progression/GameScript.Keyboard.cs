using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;
using Glyphmill.Progression;

namespace Glyphmill.Game;

// The keyboard: the back key closes the topmost popup or panel before it asks to quit, Enter takes a
// popup's default answer, and named key actions scroll the stack and play the line under the pointer.
public partial class GameScript
{
    public const string ActionConfirm = "confirm";
    public const string ActionScrollUp = "scroll-up";
    public const string ActionScrollDown = "scroll-down";
    public const string ActionPageUp = "page-up";
    public const string ActionPageDown = "page-down";
    public const string ActionFirstLine = "first-line";
    public const string ActionLastLine = "last-line";
    public const string ActionBuySpeed = "buy-speed";
    public const string ActionBuyFrequency = "buy-frequency";
    public const string ActionBuyGain = "buy-gain";
    public const string ActionPush = "push";
    public const string ActionLevelUp = "level-up";
    public const string ActionUnlock = "unlock";
    public const string ActionBonus = "bonus";

    private void KeyboardStep(InputState input)
    {
        if (input.BackPressed) BackKey();
        if (!_initialized) return;
        foreach (var action in input.Actions) KeyAction(action);
    }

    /// <summary>
    /// The back key (Esc): presses the close or "no" button of the topmost popup or panel; with none
    /// open, asks whether to quit.
    /// </summary>
    public void BackKey()
    {
        var cancel = World.EventSystem.TopmostButton(ButtonKey.Cancel, KeyOf);
        if (cancel is not null)
        {
            Log.Info("Back key: " + cancel.Node.Name + " of " + LayerName(cancel.Node));
            cancel.Click();
            return;
        }
        if (InPopup || AndroidClosePopup is null) return;
        Log.Info("Back key: asks whether to quit");
        AndroidClosePopup.SetActive(true);
    }

    /// <summary>Enter: presses the default answer of the topmost popup, when it has one.</summary>
    public void ConfirmKey()
    {
        var ok = World.EventSystem.TopmostButton(ButtonKey.Default, KeyOf);
        if (ok is null) return;
        Log.Info("Enter key: " + ok.Node.Name + " of " + LayerName(ok.Node));
        ok.Click();
    }

    /// <summary>
    /// What a key press means on a button: as marked where it was built, else by the usual names of close
    /// buttons; the bonus popup's buttons change with what it asks (a reward's basic amount is its default
    /// answer, a question's "no" is its cancel and its "yes" the default).
    /// </summary>
    private ButtonKey KeyOf(Button b)
    {
        if (b.Key != ButtonKey.None) return b.Key;
        if (b.Node.Name is "CloseButton" or "Close" or "CancelButton" or "CloseBonusPopupButton") return ButtonKey.Cancel;
        if (SimpleBonusButton is not null && b.Node == SimpleBonusButton.Node) return QuestionPopup.IsQuestion ? ButtonKey.Cancel : ButtonKey.Default;
        if (DoubleBonusButton is not null && b.Node == DoubleBonusButton.Node && QuestionPopup.IsQuestion) return ButtonKey.Default;
        return ButtonKey.None;
    }

    /// <summary>The path of the panel a button is on, below its canvas ("Popups/AndroidClosePopup/Window"), for the log.</summary>
    private static string LayerName(Node node)
    {
        var path = new List<string>();
        for (var n = node.Parent; n is not null && n.GetBehaviour<Canvas>() is null; n = n.Parent) path.Add(n.Name);
        path.Reverse();
        return string.Join("/", path);
    }

    public void KeyAction(string action)
    {
        if (action == ActionConfirm)
        {
            ConfirmKey();
            return;
        }
        // Behind a popup the factory takes no keys, as it takes no swipes.
        if (InPopup) return;
        switch (action)
        {
            case ActionScrollUp: Scroller.Fling(WheelImpulse); break;
            case ActionScrollDown: Scroller.Fling(-WheelImpulse); break;
            case ActionPageUp: Scroller.Fling(StackScroller.MaxSpeed); break;
            case ActionPageDown: Scroller.Fling(-StackScroller.MaxSpeed); break;
            case ActionFirstLine: PlaceCamera(0f); break;
            case ActionLastLine: PlaceCamera(_spacing * Math.Min(_currentFactoryLevel + 1, Levels.Count)); break;
            case ActionBuySpeed: LineUnderPointer()?.NexSpeedLevel(); break;
            case ActionBuyFrequency: LineUnderPointer()?.NexFrequencyLevel(); break;
            case ActionBuyGain: LineUnderPointer()?.NexGainLevel(); break;
            case ActionPush: LineUnderPointer()?.Boost(Lines.ConveyerScript.MaxSpeed, -500f); break;
            case ActionLevelUp: LevelUpClicked(); break;
            case ActionUnlock: UnlockNextLevel(false); break;
            case ActionBonus:
                if (BonusButton is not null && BonusButton.ActiveInHierarchy) BonusButton.GetBehaviourInChildren<Button>()?.Click();
                break;
        }
    }

    private void PlaceCamera(float y)
    {
        Scroller.StopGliding();
        CameraTransform.LocalPosition = new Vector3(0, y, -10);
        UpdateSeenByCamera(MainCamera.Node.WorldPosition.Y);
    }

    /// <summary>The open line whose band the pointer is over, or null.</summary>
    private LevelScript? LineUnderPointer()
    {
        var world = MainCamera.ScreenToWorldPoint(new Vector3(PointerPosition, 0));
        int index = (int)MathF.Floor((world.Y + 1.2f) / _spacing);
        return index >= 0 && index <= _currentFactoryLevel && index < Levels.Count ? Levels[index] : null;
    }
}
