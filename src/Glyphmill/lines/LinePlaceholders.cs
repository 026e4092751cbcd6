// Stand-ins for the line behaviours so that the controller and the scene build before the real lines
// land. The real line types replace this whole file: delete it when they come in.
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
namespace Glyphmill.Lines {
/// <summary>
/// Holds one line's scene references and flags in public fields. Unlock is the one method here that
/// changes state; the rest have empty bodies or return a fresh or default value, so callers can
/// invoke them in any order.
/// </summary>
public class LevelScript : Behaviour {
  /// <summary>
  /// The null! initialisers only quiet the nullable check: these references stay null until a
  /// caller assigns them, so assign them before use.
  /// </summary>
  public Prefab InputTemplate = null!; public ConveyerScript Conveyer = null!, ConveyerChute = null!; public Animator SpawerAnimator = null!;
  /// <summary>
  /// Plain fields that start false; writing one raises no notification, so a reader has to poll it.
  /// </summary>
  public bool Unlocked, Ready, SeenByCamera; public UIImage ButtonLocked = null!, ButtonUnlock = null!; public UIText UnlockCostText = null!, UnlockLevelText = null!;
  public UIImage AdUpgradeButton = null!; public UIText AdUpgradeText = null!; public UIImage ButtonUnlockWithAds = null!; public UIText UnlockWithAdsCostText = null!;
  public Node ButtonUpgrades = null!; public OneButtonUpgradePanel OneButtonUpgrades = null!; public Node ButtonReset = null!, BG = null!, SpeedWarning = null!;
  public UpgradeButton ButtonSpeed = null!, ButtonFrequency = null!, ButtonGain = null!; public Node RightRing = null!, PopupText = null!; public int UnlockLevel;
  public List<Node> Processors = new(); public TriggerDetector triggerDetector = null!; public Node RootObject = null!; public Node PowerSwipe = null!, PowerFinger = null!;
  public List<SpriteRenderer> spritesToColor = new(), spritesToColorDarker = new(); public Node PrestigeParticles = null!;
  /// <summary>
  /// Unlock sets the flag and nothing more: it charges nothing and refreshes no button. Calling it
  /// twice leaves the same result as once.
  /// </summary>
  public void SetProcessor(int i){} public void SetLayer(int i){} public void InitLineSequences(int p, bool b){} public void Unlock(){ Unlocked = true; } public void UpdateResetButton(){}
  /// <summary>
  /// Each call builds a new record that carries nothing from this line, and LoadData ignores its
  /// argument, so saving then loading leaves the line's fields as they were.
  /// </summary>
  public FactorySaveData GetSaveData()=>new(); public void LoadData(FactorySaveData d){}
  public static Glyphmill.Core.HugeNumber NominalThroughput(int i, double m)=>default;
  public void NexSpeedLevel(){} public void NexFrequencyLevel(){} public void NexGainLevel(){} public void NexSpeedLevelBig(){} public void NexFrequencyLevelBig(){} public void NexGainLevelBig(){}
  /// <summary>
  /// HasBeenUpgraded, CanUpgrade and IsMaxed keep whatever was last written, as no method here
  /// computes them. LastUpgradeWithAds starts at DateTime.MinValue, so a cool-down counted from it
  /// has long run out.
  /// </summary>
  public void UpgradeWithAd(){} public void UpgradeClicked(){} public void ResetClicked(){} public static void ResetClassState(){} public void Boost(float v, float x){} public bool HasBeenUpgraded, CanUpgrade, IsMaxed; public DateTime LastUpgradeWithAds; public void UpdateButtons(){} public Glyphmill.Core.HugeSequencePolynomial UpgradeOneButtonCosts;
}
/// <summary>
/// The arrays start empty, so looping over them before assignment does nothing, whereas
/// SurfaceEffector is null until set.
/// </summary>
public class ConveyerScript : Behaviour { public Node[] Wheels = []; public SpriteRenderer[] Surfaces = []; public Body2D SurfaceEffector = null!; }
public class TriggerDetector : Behaviour { public Prefab CashBonus = null!, SpeedBonus = null!, FrenzyBonus = null!, PowerBonus = null!; }
public class UpgradeButton : Behaviour { public UIImage Picto = null!, ButtonBG = null!, Flash = null!; public UIText LevelText = null!, CostText = null!; public static void ResetClassState(){} public static void UpdateBigIncrements(){} }
/// <summary>
/// Here level points to a line while LevelScript.OneButtonUpgrades points to a panel; setting one
/// does not set the other.
/// </summary>
public class OneButtonUpgradePanel : Behaviour { public UIText levelText = null!, gainText = null!, costText = null!; public UIImage UpgradeButton = null!, ArrowButton = null!, FillButton = null!; public LevelScript level = null!; public Node UpgradeReady = null!; }
public class PopupTextScript : Behaviour { public UIText LabelText = null!; }
/// <summary>
/// After is nullable, unlike Before, so check it before use.
/// </summary>
public class TransformableObject : Behaviour { public Node Before = null!; public Node? After; public string Special = ""; }
public class RandomItem : Behaviour { public Node[] allItems = []; }


}
namespace Glyphmill.Game {
public partial class GameScript {
  public delegate void BonusCollectCallback(bool doubleBonus);
  /// <summary>
  /// Returns at once without invoking callback, so code placed inside the callback does not run.
  /// </summary>
  public void ShowBonus(string caption, string basicOption, string doubleOption, string picto, BonusCollectCallback callback, string adPlacement, string doubleAction, bool ForceAd){}
  /// <summary>
  /// The upgrade card passes its buy button and "Flash", the name its builder gives to a child
  /// image of that button.
  /// </summary>
  public static void FlashButton(Node t, string path){}
  /// <summary>
  /// Yields the default HugeNumber whatever the minutes.
  /// </summary>
  public HugeNumber CurrentOfflineThroughput(double minutes)=>default;
}

}
