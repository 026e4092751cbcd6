using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;

namespace Glyphmill.Lines;

public partial class LevelScript
{
    public static readonly Vector3 SpawnPosition = new(-3.4f, 1.3f, 0f);
    public const float StallZoneX = 0.77f;
    public const float StallSeconds = 20f;
    public const float SalePointX = 4f;
    public const int MaxItemsBeforeSpawn = 20;
    public const float FakeModeAfterSeconds = 10f;

    private Action? _hideSpeedWarning;

    public override void LateUpdate()
    {
        if (!Ready) return;

        UpdateConveyerSpeed();
        float frenzy = Factory.FrienzyRatio;
        double d = Delay + (0.2 - Delay) * frenzy;

        bool fake = !SeenByCamera && Time.Time > _lastInteraction + FakeModeAfterSeconds;
        RootObject?.SetActive(!fake);
        if (fake != _fakeMode)
        {
            _nextFakeRevenue = d;
            _fakeMode = fake;
            SwitchStaticBodies(!fake);
        }

        if (!Unlocked) return;
        float dt = Time.DeltaTime;

        if (fake)
        {
            if (UpgradeSpeedCosts.level == 0) return;
            _nextFakeRevenue -= dt;
            if (_nextFakeRevenue > 0) return;
            _nextFakeRevenue = NextInterval(_nextFakeRevenue, d, dt);
            CollectGain(DrawEventItem());
            return;
        }

        SpawnStep(d, dt);
        ItemsStep(dt);
    }

    /// <summary>
    /// A line in its timer mode keeps nothing in the physics world: its items are hidden with their root, and
    /// its belts and the machine's sensor are switched off (the belts keep turning: only their bodies go).
    /// </summary>
    private void SwitchStaticBodies(bool on)
    {
        if (Conveyer?.SurfaceEffector is { } belt) belt.Enabled = on;
        if (ConveyerChute?.SurfaceEffector is { } chute) chute.Enabled = on;
        if (triggerDetector?.Node.GetBehaviour<Body2D>() is { } sensor) sensor.Enabled = on;
    }

    /// <summary>
    /// The wait before the next spawn (or sale away from the screen) once this one is due at
    /// <paramref name="left"/> ≤ 0: the interval less the part of this frame already past it, so spawns keep
    /// their interval of scaled time however long a frame is (at 7× a frame is 7/60 s). A wait that ran
    /// over by more than a frame (the belt was full) starts afresh rather than catching up.
    /// </summary>
    public static double NextInterval(double left, double interval, float frame) =>
        interval + (left > -frame ? left : 0);

    private static bool DrawEventItem() =>
        GameScript.EventOn && Services.Current.Random.Value() < ConfigManager.Panel.eventItemsRatio;

    private void SpawnStep(double d, float dt)
    {
        if (Conveyer is not null && Conveyer.Speed > 0) _nextSpawn -= dt;

        PowerFinger?.SetActive(_boosted);
        if (_boosted && !Input.PointerHeld) _boosted = false;
        // The swipe's mark follows the finger over the line; once the finger lifts it goes with it.
        if (!Input.PointerHeld) PowerSwipe?.SetActive(false);

        if (_nextSpawn > 0 || _objects.Count > MaxItemsBeforeSpawn) return;
        _nextSpawn = NextInterval(_nextSpawn, d, dt);
        Node? item = TakeItem();
        if (item is null) return;
        item.LocalPosition = SpawnPosition;
        item.SetActive(true);
        _objects.Add(item);
        _objectParts.Add(null);
        SpawerAnimator?.SetTrigger("Spawn");
    }

    private Node? TakeItem()
    {
        if (DrawEventItem() && Factory.EventTransformable is { } eventTemplate)
            return NewCopy(eventTemplate);
        if (ObjetPool.Count > 0)
        {
            Node pooled = ObjetPool[0];
            ObjetPool.RemoveAt(0);
            pooled.LocalRotation = 0f;
            var body = pooled.GetBehaviour<Body2D>();
            if (body is not null)
            {
                body.LinearVelocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }
            return pooled;
        }
        return InputTemplate is null ? null : NewCopy(InputTemplate);
    }

    private Node NewCopy(Prefab template)
    {
        Node copy = template.Instantiate();
        ChangeLayersRecursively(copy, _collisionLayer);
        (RootObject ?? Node).AddChild(copy);
        return copy;
    }

    private void ItemsStep(float dt)
    {
        int speedLevel = UpgradeSpeedCosts.level;
        int i = 0;
        while (i < _objects.Count)
        {
            Node item = _objects[i];
            if (item is null || item.IsDestroyed)
            {
                _objects.RemoveAt(i);
                _objectParts.RemoveAt(i);
                continue;
            }
            Vector3 p = item.LocalPosition;
            var t = _objectParts[i] ??= item.GetBehaviour<TransformableObject>();

            bool stalled = false;
            if (t is not null && p.X < StallZoneX && speedLevel >= 1 && !t.Transformed)
            {
                t.lifeTime += dt;
                stalled = t.lifeTime > StallSeconds;
            }
            if (stalled && speedLevel < LvlMax) TriggerSpeedWarning();

            if (p.X > SalePointX && t is not null && !t.Collected) Sell(t);

            if (p.X > 5.57f || p.X < -4.5f || p.Y < -4.5f || stalled)
            {
                ReleaseObject(item, t);
                _objects.RemoveAt(i);
                _objectParts.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private HugeNumber _lastPopupGain;
    private string? _lastPopupText;

    private void Sell(TransformableObject t)
    {
        if (t.IsBonus) Factory.ShowBonusButton(t.Special);
        bool eventItem = t.Special == TransformableObject.EventSpecial;
        HugeNumber g = CollectGain(eventItem);
        t.Collected = true;
        popOffset = (popOffset + 1) % popupTexts.Length;
        // Sales repeat the same amount for long stretches: keep its text instead of formatting it again.
        if (_lastPopupText is null || g != _lastPopupGain)
        {
            _lastPopupGain = g;
            _lastPopupText = "+$" + g.ToString();
        }
        popupTexts[popOffset]?.Popup(_lastPopupText, eventItem);
    }

    /// <summary>Sells one item: the item value with the running factors, added to balance and XP.</summary>
    public HugeNumber CollectGain(bool eventItem)
    {
        HugeNumber g = SaleValue(ItemGains.CurrentValue, eventItem);
        Factory.Wallet.Earn(g, g);
        ItemsSold++;
        return g;
    }

    /// <summary>Items this line has sold since the game started (tools and tests).</summary>
    public long ItemsSold { get; private set; }

    /// <summary>What an item of <paramref name="itemValue"/> sells for now, with the factors that run.</summary>
    public HugeNumber SaleValue(HugeNumber itemValue, bool eventItem)
    {
        var panel = ConfigManager.Panel;
        bool multiplierOn = GameScript.MultiplyerOn;
        return LineRules.SaleValue(itemValue,
            multiplierOn, multiplierOn ? Factory.CurrentMultiplier : 1,
            eventItem, panel.eventMultiplierFactor,
            panel.PrestigeEnabled, Factory.FrienzyRatio, panel.PrestigeFrenzyBonusPrecent,
            panel.PrestigeEnabled ? Factory.TotalPrestige() : 0);
    }

    /// <summary>
    /// What the line earns each second on its own: one sale per spawn interval while the belt moves. Nothing
    /// before the line is open and has its emoji.
    /// </summary>
    public HugeNumber IncomePerSecond => Unlocked && Ready
        ? LineRules.RunningIncomePerSecond(SaleValue(ItemGains.CurrentValue, false), Delay, LineRules.BeltSpeed(UpgradeSpeedCosts.level, Factory.FrienzyRatio, NewBalancing))
        : HugeNumber.Zero;

    /// <summary>Returns an item to the pool; event and bonus items are destroyed instead.</summary>
    public void ReleaseObject(Node item) => ReleaseObject(item, item.GetBehaviour<TransformableObject>());

    private void ReleaseObject(Node item, TransformableObject? t)
    {
        if (t is not null && !string.IsNullOrEmpty(t.Special))
        {
            item.Destroy();
            return;
        }
        item.SetActive(false);
        t?.Reset();
        ObjetPool.Add(item);
    }

    public void ClearObjects()
    {
        foreach (var item in ObjetPool) item?.Destroy();
        foreach (var item in _objects) item?.Destroy();
        ObjetPool.Clear();
        _objects.Clear();
        _objectParts.Clear();
    }

    public void AddItem(Node item)
    {
        _objects.Add(item);
        _objectParts.Add(null);
        ChangeLayersRecursively(item, _collisionLayer);
        _lastInteraction = Time.Time;
    }

    /// <summary>The player's swipe over this line; x is −500 for the line under the finger.</summary>
    public void Boost(float v, float x)
    {
        if (!Unlocked) return;
        if (v > 1.5f)
        {
            _boosted = true;
            MovePowerSwipe(x);
        }
        else if (_boosted)
        {
            MovePowerSwipe(x);
        }
        PowerSwipe?.SetActive(x > -100f);

        _boostSum += v;
        if (TickInterval < _boostSum)
        {
            _boostSum = 0f;
            Factory.Haptic(HapticKind.Selection);
        }
        Conveyer?.Boost(v);
        _nextSpawn -= v / 60f;
        _lastInteraction = Time.Time;
    }

    private void MovePowerSwipe(float x)
    {
        if (PowerSwipe is null) return;
        var p = PowerSwipe.LocalPosition;
        PowerSwipe.LocalPosition = new Vector3(x, p.Y, 0f);
    }

    public void TriggerSpeedWarning()
    {
        if (SpeedWarning is null) return;
        _speedWarningTween?.Kill();
        SpeedWarning.SetActive(true);
        _speedWarningTween = Tween.DelayedCall(5f, _hideSpeedWarning ??= HideSpeedWarning, true);
        _speedWarningTween.SetTarget(SpeedWarning);
    }

    private void HideSpeedWarning()
    {
        SpeedWarning?.SetActive(false);
        _speedWarningTween = null;
    }

    /// <summary>Gives the line its index and the collision layer "Lane" + (index mod 24).</summary>
    public void SetLayer(int layerIdx)
    {
        _lineIdx = layerIdx;
        _collisionLayer = Layers.NameToLayer("Lane" + (((layerIdx % 24) + 24) % 24).ToString(System.Globalization.CultureInfo.InvariantCulture));
        ChangeLayersRecursively(Node, _collisionLayer);
        BG?.SetActive(_lineIdx % 2 == 0);
    }

    public static void ChangeLayersRecursively(Node node, int layer)
    {
        node.Layer = layer;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) ChangeLayersRecursively(children[i], layer);
    }

    /// <summary>Chooses the machine variant idx of the line.</summary>
    public void SetProcessor(int idx)
    {
        Animator? chosen = null;
        for (int i = 0; i < Processors.Count; i++)
        {
            var p = Processors[i];
            if (p is null) continue;
            p.SetActive(i == idx);
            if (i == idx)
            {
                chosen = p.GetBehaviourInChildren<Animator>();
                if (chosen is not null) chosen.Speed = 0f;
            }
        }
        if (triggerDetector is not null) triggerDetector.TransformerAnimator = chosen;
        var cameras = Node.World?.Cameras;
        if (RightRing is not null && cameras is { Count: > 0 })
        {
            float x = cameras[0].ScreenToWorldPoint(Vector3.Zero).X;
            // A window wider than the portrait stage would leave the ring far out beside it: it stays at
            // the stage's edge, the end of the line's band, at most.
            if (BG?.GetBehaviour<SpriteRenderer>() is { } band) x = MathF.Max(x, BG.WorldPosition.X - band.Size.X * 0.5f * BG.LocalScale.X);
            var w = RightRing.WorldPosition;
            RightRing.WorldPosition = new Vector3(x, w.Y, w.Z);
        }
        if (Unlocked && chosen is not null) chosen.Speed = 1f;
    }

    private void CreatePopupTexts()
    {
        if (PopupText?.Parent is not { } parent) return;
        for (int i = 0; i < popupTexts.Length; i++)
        {
            Node copy = PopupTextScript.CopyTemplate(PopupText);
            var rect = copy.GetBehaviour<UIRect>();
            if (rect is not null) rect.AnchoredPosition += new Vector2(0f, 20f * i);
            parent.AddChild(copy);
            var script = copy.GetBehaviour<PopupTextScript>();
            if (script is not null) script.AutoDestroy = false;
            popupTexts[i] = script;
        }
    }
}
