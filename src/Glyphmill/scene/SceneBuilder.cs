using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Scene;

/// <summary>What the scene builder made, for hosts and tests.</summary>
public sealed record GameScene(Node Root, GameScript Game, ConfigManager Config, Node Canvas, Camera MainCamera, Camera FXCamera);

/// <summary>
/// Builds the whole scene in code and wires the public references of the controller, the lines and the
/// popups, the way an editor's inspector would.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Reference size of the screen canvas, in canvas units (a tall phone in portrait).</summary>
    public static readonly Vector2 ReferenceResolution = new(1242, 2688);

    /// <summary>Half the height the main camera shows at 16:9, in world units.</summary>
    public const float StoredCameraSize = 7f;

    public static GameScene Build(World world, EmojiCatalogue? art = null)
    {
        art ??= EmojiCatalogue.Load();
        var root = new Node("Scene");

        var configNode = new Node("ConfigManager");
        root.AddChild(configNode);
        var config = configNode.AddBehaviour<ConfigManager>();
        config.ConfigUrlAndroid = RemoteConfigAddress.Resolve(Engine.Platform.Services.Current.DataFolder);
        var adsNode = new Node("AdsManager");
        root.AddChild(adsNode);
        adsNode.AddBehaviour<PlayerServices.AdsManager>();

        // Cameras: the main one sees the factory, the effects one draws the effects layer over it.
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        root.AddChild(cameraNode);
        var mainCamera = cameraNode.AddBehaviour<Camera>();
        mainCamera.OrthographicSize = StoredCameraSize;
        mainCamera.BackgroundColor = Palette.Sky;
        mainCamera.CullingMask = ~(1 << Layers.Effects);
        var fxNode = new Node("FX Camera");
        cameraNode.AddChild(fxNode);
        var fxCamera = fxNode.AddBehaviour<Camera>();
        fxCamera.OrthographicSize = StoredCameraSize;
        fxCamera.Depth = 1;
        fxCamera.ClearsScreen = false;
        fxCamera.CullingMask = 1 << Layers.Effects;

        // The screen canvas with the controller on it; shown at the first frame.
        var canvas = new Node("UICanvas") { Layer = Layers.UI };
        canvas.AddBehaviour<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = canvas.AddBehaviour<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        var game = new GameScript();

        var items = new ItemTemplates(art);
        var lines = new LineBuilder(game, art, items);

        var factory = new Node("Factory");
        root.AddChild(factory);
        var firstLine = lines.Build();
        firstLine.Name = "Line0";
        factory.AddChild(firstLine);
        BuildFog(factory, game);
        BuildGround(factory, art);

        root.AddChild(canvas);
        game.MainCamera = mainCamera;
        game.FXCamera = fxCamera;
        game.CameraTransform = cameraNode;
        game.FirstLine = firstLine;
        game.LineTemplate = lines.Template;
        game.LevelObjects.AddRange(items.Lines);
        game.EventTransformable = items.Event;
        game.ReplacementAdPicto = art.Icon("tv");
        game.ReplacementAdPictoBlackBG = art.Icon("tv");
        game.LevelUpPicto = art.Icon("level_up");
        game.NotifsPicto = art.Icon("bell");
        game.RatingPicto = art.Icon("glowing_star");
        game.Reminders = new PlayerServices.ReminderPlanner(Engine.Platform.Services.Current.Notifications, Engine.Platform.Services.Current.Clock);
        foreach (var p in art.prestige) game.PrestigeSprites.Add(EmojiCatalogue.Sprite(p));
        game.PrestigeColors.AddRange(PrestigeColors);

        HudBuilder.BuildTopBar(canvas, game, art);
        HudBuilder.BuildScroller(canvas, game);
        game.Scroller = new Progression.StackScroller(game);
        game.Away = new Progression.AwayEarnings(game);
        game.SettingsPanel = new PlayerServices.SettingsPanel(game);
        game.QuestionPopup = new Bonuses.QuestionPopup(game);
        HudBuilder.BuildBottomBanner(canvas, game, art);
        HudBuilder.BuildTutorials(canvas, game, art);
        PopupBuilder.Build(canvas, game, art);
        HudBuilder.BuildLoadingMask(canvas, game, art);
        game.Notice = Notice.Build(canvas);
        game.Tooltip = Tooltip.Build(canvas);

        PressesTick(canvas, game);
        PlayerServices.SponsorBreakSdk.AttachInstalled(canvas);
        canvas.AddBehaviour(game);
        canvas.SetActive(false);
        root.AddBehaviour(new UIStarter { CanvasObject = canvas });

        SceneWiring.CheckTree(root);
        world.AddRoot(root);
        return new GameScene(root, game, config, canvas, mainCamera, fxCamera);
    }

    /// <summary>Every button under <paramref name="root"/> gives the selection tick when pressed.</summary>
    internal static void PressesTick(Node root, GameScript game)
    {
        foreach (var button in root.GetBehavioursInChildren<Button>())
            button.OnPointerDown.AddListener(game.ButtonDown);
    }

    /// <summary>
    /// The fog over the locked lines. The controller places the fog at its start height minus one line per
    /// open line; the fog hangs from a pivot flipped upside down, so that step reads as the fog drawing back
    /// up the stack, one line at a time.
    /// </summary>
    private static void BuildFog(Node factory, GameScript game)
    {
        const float edge = StackLayoutEdge;
        var pivot = new Node("FogPivot") { LocalPosition = new Vector3(0, 2 * edge, 0), LocalScale = new Vector3(1, -1, 1) };
        factory.AddChild(pivot);
        var fog = new Node("Fog") { LocalPosition = new Vector3(0, edge, 2) };
        pivot.AddChild(fog);
        var sheet = fog.AddBehaviour<SpriteRenderer>();
        sheet.Shape = ProceduralShape.Rectangle;
        sheet.Color = Palette.Fog;
        sheet.Size = new Vector2(60f, 200f);
        sheet.Pivot = new Vector2(0.5f, 1f);
        // A row of soft clouds along the fog's edge.
        for (int i = 0; i < 27; i++)
        {
            var puff = new Node("Cloud") { LocalPosition = new Vector3(-14.3f + i * 1.1f, (i % 2 == 0 ? -0.35f : -0.2f), -0.01f) };
            fog.AddChild(puff);
            var r = puff.AddBehaviour<SpriteRenderer>();
            r.Shape = ProceduralShape.Circle;
            r.Color = Palette.Fog;
            r.Size = new Vector2(1.5f, 1.1f);
        }
        game.FogSprite = fog;
    }

    /// <summary>The factory floor under the first line, with the works' sign on it.</summary>
    private static void BuildGround(Node factory, EmojiCatalogue art)
    {
        var ground = new Node("Ground") { LocalPosition = new Vector3(0, -1.85f, 4f) };
        factory.AddChild(ground);
        var floor = ground.AddBehaviour<SpriteRenderer>();
        floor.Shape = ProceduralShape.Rectangle;
        floor.Color = Palette.Hex("#E8B98A");
        floor.Size = new Vector2(60f, 20f);
        floor.Pivot = new Vector2(0.5f, 1f);
        var edge = new Node("Edge") { LocalPosition = new Vector3(0, 0, -0.01f) };
        ground.AddChild(edge);
        var edgeSprite = edge.AddBehaviour<SpriteRenderer>();
        edgeSprite.Shape = ProceduralShape.Rectangle;
        edgeSprite.Color = Palette.Hex("#D49A66");
        edgeSprite.Size = new Vector2(60f, 0.18f);
        var sign = new Node("Sign") { LocalPosition = new Vector3(0, -1.55f, -0.02f) };
        ground.AddChild(sign);
        var signSprite = sign.AddBehaviour<SpriteRenderer>();
        signSprite.Sprite = art.Icon("factory");
        signSprite.Size = new Vector2(1.3f, 1.3f);
        // A row of paving across the whole floor, so a wide window shows no short row floating in it.
        for (int k = -21; k < 21; k++)
        {
            var tile = new Node("Tile") { LocalPosition = new Vector3((k + 0.5f) * 1.44f, -3.2f, -0.01f) };
            ground.AddChild(tile);
            var t = tile.AddBehaviour<SpriteRenderer>();
            t.Shape = ProceduralShape.RoundedRectangle;
            t.CornerRadius = 0.12f;
            t.Color = Palette.Hex("#DFAE7E");
            t.Size = new Vector2(1.2f, 0.5f);
        }
    }

    /// <summary>World y of the fog's edge at start-up: halfway between line 0 and line 1.</summary>
    private const float StackLayoutEdge = StackLayout.Spacing * 0.5f;

    private static readonly Color[] PrestigeColors =
    {
        Palette.Hex("#CD7F32"), Palette.Hex("#C0C0C0"), Palette.Hex("#FFD700"), Palette.Hex("#3CC7B5"), Palette.Hex("#4FA3F7"),
        Palette.Hex("#9C6ADE"), Palette.Hex("#FF5E9A"), Palette.Hex("#FF7A2F"), Palette.Hex("#FFFFFF"),
    };
}
