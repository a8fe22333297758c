/*
 * Assembles the trade scene in one pass: managers first, then the room and table, the cards, the
 * two consoles with their arms, the enemy and finally the UI. Build creates the parts, largely
 * through TradeTableParts and TradeSceneUI, and connects them by filling fields on TradeManager,
 * AnimManager, EnemyAI and UIManager. The order matters where one part is an input to the next:
 * arms need finished consoles, emojis need the opponent, and the UI needs the trade manager, the
 * player's buttons and the throw points. The constants fix the world layout, and TradeTableParts
 * reads the card size and table height from here.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Builds "TradeScene": a card table seen from the player's side, the opponent across it with its arm, buttons and
/// emojis, the player's arm and buttons, the cost slider, the star tabs and offer panels, and the result panels.
/// </summary>
public static class TradeSceneRecipe
{
    // World layout. The scam reveal points of the trade table (y -23.55 and -14.21) fit a table top at y -25.
    public const float TableTopY = -25f;
    public static readonly Vector3 TablePosition = new(0f, TableTopY, 0f);
    /// <summary>
    /// Bounded by the consoles. The rim's outer corners reach about 9.38 from the centre and the
    /// player console's trim begins at 9.425, at a height the rim also occupies, so a larger radius
    /// would make the turning table cut into it.
    /// </summary>
    public const float TableRadius = 8.6f;
    public static readonly Vector3 CameraPosition = new(0f, -1f, -33f);
    /// <summary>
    /// The target lies below the table top on purpose of framing: the line of sight crosses the
    /// table's height at about z -7.1, on the player's side, which leaves the upper part of the
    /// view for the opponent.
    /// </summary>
    public static readonly Vector3 CameraLookAt = new(0f, -31.55f, 0f);
    /// <summary>
    /// The throw points mirror each other, 5 above the table top and 10 out from the centre, which
    /// is beyond the rim. Both ground points are the centre of the table top.
    /// </summary>
    public static readonly Vector3 PlayerThrowPoint = new(0f, -20f, -10f);
    public static readonly Vector3 PlayerGroundPoint = new(0f, -25f, 0f);
    public static readonly Vector3 EnemyThrowPoint = new(0f, -20f, 10f);
    public static readonly Vector3 EnemyGroundPoint = new(0f, -25f, 0f);

    public const float CardWidth = 2.2f, CardHeight = 3.3f, CardThickness = 0.06f;

    static readonly Color Felt = Color.Hex("#1E8C5A");
    static readonly Color FeltDark = Color.Hex("#16704A");
    static readonly Color Wood = Color.Hex("#8A4B22");
    static readonly Color WoodDark = Color.Hex("#5E3116");
    static readonly Color DenyRed = Color.Hex("#E8463C");
    static readonly Color NegoYellow = Color.Hex("#F5B82E");
    static readonly Color DealGreen = Color.Hex("#36C25B");

    public static void Build(World w, GameOptions options)
    {
        // Objects are created and their references filled inside this one batch, which closes at
        // the end of the using block; add new parts inside it.
        using (w.BatchCreation())
        {
            var managers = new GameObject(w, "TradeManager");
            var cards = AddCardManager(managers, w, GameContent.Of(w));
            var trade = managers.AddComponent<TradeManager>();
            trade.cardManager = cards;

            BuildRoom(w);
            ServiceParts.PlayScene(w, pauseButton: false, music: MusicPlayer.Trade);
            var table = BuildTable(w);
            trade.Table = table;
            // The fan's radius of 8.3 stays 0.2 inside the rim's inner face at 8.5, and sideDepth
            // comes to about 4.2. Both follow TableRadius, so the fan scales with the table.
            table.AddComponent(new TableFan(), f => { f.cardWidth = CardWidth; f.cardHeight = CardHeight; f.sideDepth = TableRadius * 0.49f; f.tableRadius = TableRadius - 0.3f; });

            var playerThrow = Point(w, "PlayerThrowPoint", PlayerThrowPoint);
            var playerGround = Point(w, "PlayerGroundPoint", PlayerGroundPoint);
            var enemyThrow = Point(w, "EnemyThrowPoint", EnemyThrowPoint);
            var enemyGround = Point(w, "EnemyGroundPoint", EnemyGroundPoint);
            trade.ThrowPoint = playerThrow;
            trade.GroundPoint = playerGround;

            // These three hold a build function that takes a world and a parent, so a card can be
            // built on demand. The player's scam card below is instead one ready-made object.
            var playerCard = new Template("PlayerCard", (ww, p) => TradeTableParts.BuildCard(ww, p, "PlayerCard", TradeTableParts.CardBack.Plain));
            var enemyCard = new Template("EnemyCard", (ww, p) => TradeTableParts.BuildCard(ww, p, "EnemyCard", TradeTableParts.CardBack.Plain));
            var enemyScam = new Template("EnemyScamCard", (ww, p) => TradeTableParts.BuildCard(ww, p, "EnemyScamCard", TradeTableParts.CardBack.Scam));
            var templates = new GameObject(w, "Templates");
            // Switched off before the scam card is built under it, so the model card, which
            // carries a Rigidbody, is never active in the scene and cannot fall or be seen.
            templates.SetActive(false);
            trade.ScamCard = TradeTableParts.BuildCard(w, templates.transform, "PlayerScamCard", TradeTableParts.CardBack.Scam);

            var opponent = TradeTableParts.BuildOpponent(w);
            var enemyButtons = TradeTableParts.BuildConsole(w, "EnemyConsole", new Vector3(0f, TableTopY, 10.6f), 180f);
            // Must follow the console, because BuildArm reads the buttons' world positions. With a
            // yaw of 180 degrees, x -4.6 is the opponent's right-hand side, just as 4.6 is the
            // player's.
            var enemyArm = TradeTableParts.BuildArm(w, "EnemyArm", new Vector3(-4.6f, TableTopY + 0.6f, 10.9f), 180f, enemyButtons);
            var playerButtons = TradeTableParts.BuildConsole(w, "PlayerConsole", new Vector3(0f, TableTopY, -10.4f), 0f);
            var playerArm = TradeTableParts.BuildArm(w, "PlayerArm", new Vector3(4.6f, TableTopY + 0.6f, -10.5f), 0f, playerButtons);

            var anims = new GameObject(w, "AnimManager").AddComponent<AnimManager>();
            anims.PlayerArm = playerArm;
            anims.EnemyArm = enemyArm;
            anims.PlayerBtns = playerButtons;
            anims.EnemyBtns = enemyButtons;
            trade.animationManager = anims;

            var enemy = new GameObject(w, "Enemy").AddComponent<EnemyAI>();
            enemy.tradeManager = trade;
            enemy.animationManager = anims;
            enemy.EnemyArm = enemyArm;
            enemy.EnemyButtons = enemyButtons;
            enemy.ThrowPoint = enemyThrow;
            enemy.GroundPoint = enemyGround;
            enemy.Card = enemyCard;
            enemy.ScamCard = enemyScam;
            enemy.AngryEmoji = TradeTableParts.BuildEmoji(w, opponent, "angry");
            enemy.SmileEmoji = TradeTableParts.BuildEmoji(w, opponent, "smile");
            trade.enemy = enemy;

            // Built late because it takes the trade manager and the player's buttons and points.
            // The bubbles, slider and tabs it returns complete the managers created above.
            var ui = TradeSceneUI.Build(w, trade, playerButtons, playerCard, playerThrow, playerGround);
            trade.valueSlider = ui.slider;
            anims.PlayerBubble = ui.playerBubble;
            anims.EnemyBubble = ui.enemyBubble;
            trade.tradeUIManager = ui.tabs;
            trade.EndingUI = ui.endingPanel;

            var hub = new GameObject(w, "UIManager").AddComponent<UIManager>();
            hub.canvas = ui.canvas;
            // The two end panels go to different owners: the ending panel to the trade manager,
            // the refusal panel to the hub.
            hub.tradeEndingUI = ui.refusalPanel;

            if (options.Autoplay)
            {
                var auto = new GameObject(w, "TradeAutoplayer").AddComponent<TradeAutoplayer>();
                auto.tradeManager = trade;
            }
        }
    }

    /// <summary>The card lists of the scene, from the authored content; the trade manager replaces them with the saved ones.</summary>
    static CardManager AddCardManager(GameObject go, World w, GameContent content)
    {
        var cm = go.AddComponent<CardManager>();
        foreach (var g in content.Girls)
        {
            // The spreads copy the authored numbers into new collections, so changes during play
            // do not reach the content. The data and texture lists are filled in step, so one
            // index means the same girl in both.
            cm.cardDBs.Add(new CardDB { currentCardPower = [.. g.CurrentCardPower], currentCardAmount = [.. g.CurrentCardAmount] });
            cm.girlTextures.Add(new GirlTextures { levelCardTexs = g.Pictures.Select(w.Assets.LoadTexture).ToList() });
        }
        foreach (var g in content.SpecialGirls)
        {
            cm.opponentCardDBs.Add(new OpponentCardDB { currentCardPower = [.. g.CurrentCardPower], currentCardAmount = [.. g.CurrentCardAmount] });
            cm.specialGirlTextures.Add(new SpecialGirlTextures { levelCardTexs = g.Pictures.Select(w.Assets.LoadTexture).ToList() });
        }
        // A level without a frame picture keeps a null entry, so the list has four entries and the
        // index remains the level.
        cm.frameTexture = Enumerable.Range(0, 4)
            .Select(level => content.FramePicture(level) is { } path ? w.Assets.LoadTexture(path) : null)
            .ToList();
        return cm;
    }

    static GameObject Point(World w, string name, Vector3 at)
    {
        var go = new GameObject(w, name);
        go.transform.position = at;
        return go;
    }

    static void BuildRoom(World w)
    {
        var cam = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(CameraLookAt);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Color.Hex("#3B2A4F");

        var sun = new GameObject(w, "Light");
        sun.transform.rotation = Rotation.Euler(55f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.ambientColor = new Color(0.5f, 0.48f, 0.55f);

        // The floor's upper face is at y -31.75, so the table's foot and the console stands sink
        // slightly into it. It has a collider to stop cards that miss the table; the wall has
        // none.
        TradeTableParts.Box(w, "Floor", null, new Vector3(0f, TableTopY - 7f, 4f), new Vector3(60f, 0.5f, 60f), Color.Hex("#6B4A7A"), collider: true);
        TradeTableParts.Box(w, "BackWall", null, new Vector3(0f, TableTopY + 8f, 22f), new Vector3(60f, 30f, 0.5f), Color.Hex("#4A3566"));
    }

    /// <summary>A round card table that turns as a whole at the end of a deal, clear of the two button consoles.</summary>
    static GameObject BuildTable(World w)
    {
        var table = new GameObject(w, "Table");
        table.transform.position = TablePosition;
        var t = table.transform;
        float r = TableRadius;

        // The cylinder mesh is 2 high and 1 across, so a y scale of 0.5 centred at -0.5 spans -1
        // to 0. The felt's surface is thus exactly at TableTopY.
        var felt = TradeTableParts.Shape(w, PrimitiveType.Cylinder, "Felt", t, new Vector3(0f, -0.5f, 0f), new Vector3(2 * r, 0.5f, 2 * r), Felt);
        // Cards rest on a box that fits inside the rim; they never reach its corners.
        var top = felt.AddComponent<BoxCollider>();
        // Given in the felt's scaled local space: 1 x 2 x 1 becomes 17.2 x 1 x 17.2, with its top
        // level with the felt.
        top.size = new Vector3(1f, 2f, 1f);
        top.friction = 0.9f;
        // The thin layers end at heights 0.005, 0.007 and 0.0105, each above the one before, so
        // they don't flicker against each other. The difference in diameter leaves a dark ring 0.2
        // wide.
        TradeTableParts.Shape(w, PrimitiveType.Cylinder, "InnerRing", t, new Vector3(0f, 0.002f, 0f), new Vector3(2 * r - 1.6f, 0.003f, 2 * r - 1.6f), FeltDark);
        TradeTableParts.Shape(w, PrimitiveType.Cylinder, "InnerFelt", t, new Vector3(0f, 0.004f, 0f), new Vector3(2 * r - 2.0f, 0.003f, 2 * r - 2.0f), Felt);
        TradeTableParts.Box(w, "CentreLine", t, new Vector3(0f, 0.008f, 0f), new Vector3(2 * r - 2.4f, 0.005f, 0.14f), FeltDark);

        const int segments = 24;
        const float rimW = 0.8f, rimH = 1.6f;
        float ring = r + rimW / 2f - 0.1f;
        // The arc per segment is 2.33 at radius 8.9. Straight boxes gape at the outer face, at
        // 9.3, where about 2.449 is needed; the extra 0.12 gives 2.45 and closes the joints.
        float length = 2f * MathF.PI * ring / segments + 0.12f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            var dir = Rotation.Rotate(Rotation.Euler(0f, a, 0f), Rotation.Forward);
            // The box's depth points outwards and its length runs along the rim once it is turned
            // by the same angle. It spans y -0.95 to 0.65, so the part above the felt holds
            // sliding cards in. An even segment count keeps the two wood tones alternating across
            // the seam.
            var rim = TradeTableParts.Box(w, "Rim", t, dir * ring + new Vector3(0f, rimH / 2f - 0.95f, 0f), new Vector3(length, rimH, rimW), i % 2 == 0 ? Wood : WoodDark, collider: true);
            rim.transform.localRotation = Rotation.Euler(0f, a, 0f);
        }
        // Apron, pedestal and foot overlap one another in height, so no gaps show between them.
        TradeTableParts.Shape(w, PrimitiveType.Cylinder, "Apron", t, new Vector3(0f, -1.3f, 0f), new Vector3(2 * r + 0.6f, 0.45f, 2 * r + 0.6f), WoodDark);
        TradeTableParts.Shape(w, PrimitiveType.Cylinder, "Pedestal", t, new Vector3(0f, -4.2f, 0f), new Vector3(2.2f, 2.6f, 2.2f), WoodDark);
        TradeTableParts.Shape(w, PrimitiveType.Cylinder, "Foot", t, new Vector3(0f, -6.7f, 0f), new Vector3(6f, 0.2f, 6f), WoodDark);
        return table;
    }
}
