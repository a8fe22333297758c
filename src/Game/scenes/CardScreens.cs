using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>
/// The card screens of the game scene: the collection album, the simple album, the stage card picker and its
/// epic view, the large card view with its gestures, and the card pack panels. All start hidden; the hub's
/// buttons open them.
/// </summary>
public static class CardScreens
{
    public const string CanvasName = "CardsCanvas";
    /// <summary>Above the hub, below the result screens and the ad stand-in.</summary>
    public const int SortingOrder = 20;

    public static readonly Color Ink = Color.Hex("#3A2150");
    public static readonly Color Backdrop = Color.Hex("#2E1F4A");
    static readonly Color Gold = Color.Hex("#FFC93C");
    static readonly Color LockedTint = new(0.22f, 0.22f, 0.27f, 1f);
    static readonly Vector2 CardCell = new(204, 306);

    /// <summary>What was built, for the scene wiring and for tests.</summary>
    public sealed class Screens
    {
        public CollectionTest Album = null!;
        public Collection SimpleAlbum = null!;
        public ShowThree Picker = null!;
        public ShowThree EpicPicker = null!;
        public GameObject CardView = null!;
        public GachaScript Gacha = null!;
        public CardPackPanel Progress = null!;
        public GameObject RewardPanel = null!;
    }

    public static Screens Build(GameSceneBuild b)
    {
        var w = b.World;
        var canvas = UIFactory.Canvas(w, CanvasName, SortingOrder);
        var s = new Screens();
        // Sibling order is drawing order: the picker lies over the albums, the large view over everything.
        s.Album = BuildAlbum(w, canvas.transform, b.Content.SpecialGirls.Select(g => g.Name).ToList());
        s.SimpleAlbum = BuildSimpleAlbum(w, canvas.transform);
        s.Picker = BuildPicker(w, canvas.transform);
        s.EpicPicker = BuildEpicPicker(w, canvas.transform, b.Cards?.opponentCardDBs.Count ?? 0);
        s.CardView = BuildCardView(w, canvas.transform);

        s.Album.ShowThree = s.Picker.gameObject;
        s.Album.ShowCurrentCard = s.CardView;
        s.Album.img = s.CardView.transform.GetChild(1).gameObject.GetComponent<RawImage>();
        s.SimpleAlbum.ShowThree = s.Picker.gameObject;
        foreach (var p in new[] { s.Picker, s.EpicPicker })
        {
            p.ShowCurrentCard = s.CardView;
            p.img = s.Album.img;
        }
        Wire(s.Album.gameObject.transform, "GirlsButton", () => s.SimpleAlbum.gameObject.SetActive(true));

        BuildPacks(b, s);

        var hub = b.Hub;
        if (hub != null)
        {
            hub.CollectionButton?.GetComponent<Button>()?.onClick.AddPersistentListener(() => s.Album.gameObject.SetActive(true));
            hub.EpicCollectionButton?.GetComponent<Button>()?.onClick.AddPersistentListener(() =>
            {
                s.EpicPicker.gameObject.SetActive(true);
                s.EpicPicker.UpdateEpicTest();
            });
        }
        return s;
    }

    // ---------- card packs ----------

    /// <summary>Where the pack is shown: high above the track, with the camera in front of it.</summary>
    public static readonly Vector3 PackStage = new(0f, 400f, 0f);
    public const float PackCameraDistance = 12f;
    public const int PackSortingOrder = 60;

    static void BuildPacks(GameSceneBuild b, Screens s)
    {
        var w = b.World;
        var canvas = UIFactory.Canvas(w, "PackCanvas", PackSortingOrder);

        var spawn = new GameObject(w, "CardPackSpawnPos");
        spawn.transform.position = PackStage;
        var cam = new GameObject(w, "CamPos");
        cam.transform.position = PackStage + new Vector3(0f, 0f, -PackCameraDistance);
        var backdrop = Primitives.Create(w, PrimitiveType.Quad, "PackBackdrop", null, Backdrop);
        backdrop.transform.position = PackStage + new Vector3(0f, 0f, 12f);
        backdrop.transform.localScale = new Vector3(60f, 60f, 1f);
        foreach (var c in backdrop.GetComponents<Collider>()) c.enabled = false;

        // The pack panel: the 3D pack shows through; only its buttons and captions are UI.
        var panel = UIFactory.Stretched(canvas.transform, "GatchaCanvas").gameObject;
        panel.SetActive(false);
        var title = Title(panel.transform, "PackTitle", "Card Pack", new Vector2(0, 650));
        _ = title;
        var hint = Label(panel.transform, "PackHint", "Three new cards inside!", 48, new Vector2(0, 555), new Vector2(900, 70), Color.white);
        hint.outlineColor = Ink;
        hint.outlineWidth = 3f;
        hint.raycastTarget = false;
        var open = PillButton(w, panel.transform, "OpenButton", "Open!", "ui/button_orange.png", new Vector2(0, -640), new Vector2(460, 150));
        var claim = PillButton(w, panel.transform, "ClaimButton", "Claim", "ui/button_green.png", new Vector2(0, -640), new Vector2(460, 150));
        claim.gameObject.SetActive(false);
        open.gameObject.AddComponent<MainControl>();
        claim.gameObject.AddComponent<MainControl>();
        var sound = panel.AddComponent(new AudioSource(), a => a.clip = w.Assets.LoadClip("sounds/cardpack.wav"));

        // The second-pack offer after the first pack of a stage's end.
        var reward = Dimmed(w, canvas.transform, "RewardPanel");
        var rewardBox = Box(w, reward.transform, "RewardBox", new Vector2(900, 900));
        var rewardTitle = Label(rewardBox.transform, "RewardTitle", "One more pack?", 72, new Vector2(0, 330), new Vector2(800, 100), Ink);
        rewardTitle.raycastTarget = false;
        var icon = UIFactory.Image(rewardBox.transform, "RewardIcon", new Vector2(0, 80), new Vector2(300, 300), sprite: w.Assets.LoadSprite("ui/icons/cardpack.png"));
        icon.raycastTarget = false;
        var accept = AdButton(w, rewardBox.transform, "GetRewardButton", "Open another", new Vector2(0, -160), new Vector2(620, 140));
        var decline = PillButton(w, rewardBox.transform, "NothanksButton", "No thanks", "ui/button_grey.png", new Vector2(0, -320), new Vector2(460, 110));
        decline.GetComponentInChildren<Text>()!.color = Ink;
        // Backing out of the offer is declining it.
        decline.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, decline.transform, InputAction.Back, new Vector2(180, 0), 64f);
        reward.AddComponent(new Nothanks(), n => n.NothanksBtn = decline.gameObject);
        reward.SetActive(false);

        // The progress bar, shown over a stage's result when the player goes on from it.
        var progress = Dimmed(w, canvas.transform, "CardPackPanel");
        var box = Box(w, progress.transform, "ProgressBox", new Vector2(900, 820));
        var pTitle = Label(box.transform, "ProgressTitle", "Card pack progress", 64, new Vector2(0, 300), new Vector2(820, 90), Ink);
        pTitle.raycastTarget = false;
        var packIcon = UIFactory.Image(box.transform, "ProgressIcon", new Vector2(0, 110), new Vector2(220, 220), sprite: w.Assets.LoadSprite("ui/icons/cardpack.png"));
        packIcon.raycastTarget = false;
        var barBack = UIFactory.Image(box.transform, "ProgressBar", new Vector2(0, -70), new Vector2(720, 80), Color.white, w.Assets.LoadSprite("ui/slider_fill.png"));
        Slice(barBack, 30);
        barBack.raycastTarget = false;
        // Covers the part still missing, from the right: the bar's own rounded shape in the dark, so the bar keeps its
        // round right end and a few percent read as a short green start rather than a sliver beside a dark block.
        var missing = UIFactory.Image(barBack.transform, "ProgressImage", Vector2.Zero, new Vector2(720, 80), new Color(0.3f, 0.27f, 0.38f, 1f), w.Assets.LoadSprite("ui/slider_bar.png"));
        missing.rectTransform.Stretch();
        missing.type = ImageType.Filled;
        missing.fillMethod = FillMethod.Horizontal;
        missing.fillOrigin = 1;
        missing.raycastTarget = false;
        var pct = Label(box.transform, "ProgressText", "0%", 60, new Vector2(0, -170), new Vector2(400, 80), Ink);
        pct.raycastTarget = false;
        var nextBtn = PillButton(w, box.transform, "NextBtn", "Next", "ui/button_green.png", new Vector2(0, -300), new Vector2(400, 120));
        // The bar comes up from the result's Continue, so going on from it is that Continue.
        nextBtn.onClick.AddPersistentListener(() =>
        {
            progress.SetActive(false);
            UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue();
        });
        nextBtn.gameObject.AddComponent<MainControl>();
        nextBtn.gameObject.SetActive(false);
        progress.SetActive(false);

        var pack = PackTemplate(w, b.Content.CardBack);
        var gacha = panel.AddComponent(new GachaScript(), g =>
        {
            g.CardPack = pack;
            g.CardPackSpawnPos = spawn;
            g.CamPos = cam;
            g.openBtn = open.gameObject;
            g.claimBtn = claim.gameObject;
            g.RewardPanel = reward;
            g.openSound = sound;
            g.coveredScreens.Add(progress);
            if (w.Find(ResultScreens.CanvasName) is { } results) g.coveredScreens.Add(results);
        });
        open.onClick.AddPersistentListener(gacha.ClickOpenCardPack);
        claim.onClick.AddPersistentListener(gacha.ClickClaim);
        accept.onClick.AddPersistentListener(gacha.GetReward);
        decline.onClick.AddPersistentListener(() => UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue());

        var bar = progress.AddComponent(new CardPackPanel(), p =>
        {
            p.ProgressImage = missing.gameObject;
            p.NextBtn = nextBtn.gameObject;
            p.GatchaCanvas = panel;
            p.percentagetxt = pct;
        });

        var hub = b.Hub;
        if (hub != null)
        {
            hub.GachaCanvas = panel;
            hub.RewardPanel = reward;
            hub.CardPackButtonPannel?.AddComponent(new CardPackButtonPanel(), c => c.GatchaCanvas = panel);
        }
        s.Gacha = gacha;
        s.Progress = bar;
        s.RewardPanel = reward;
    }

    /// <summary>The pack: 0 wrapper, 1 lid, 2 spare, 3 the cards (children 2 to 4, each with the card at 0 and its frame at 6).</summary>
    static Template PackTemplate(World world, string cardBack) => new("CardPack", (w, parent) =>
    {
        var root = new GameObject(w, "CardPack", parent);
        var back = w.Assets.LoadTexture(cardBack);
        // The wrapper: a foil body with the card back's design on its face, crimped at the bottom, a ribbon across.
        var wrapper = new GameObject(w, "Wrapper", root.transform);
        PackPiece(w, PrimitiveType.Cube, "Body", wrapper.transform, Color.Hex("#6A2C9E"), new Vector3(0f, -0.25f, 0f), new Vector3(4.2f, 5.5f, 0.8f));
        var face = PackPiece(w, PrimitiveType.Quad, "Face", wrapper.transform, Color.white, new Vector3(0f, -0.25f, -0.42f), new Vector3(4.1f, 5.4f, 1f));
        face.GetComponent<MeshRenderer>()!.material.mainTexture = back;
        PackPiece(w, PrimitiveType.Cube, "BottomCrimp", wrapper.transform, Color.Hex("#D9C6F2"), new Vector3(0f, -3.2f, 0f), new Vector3(4.5f, 0.55f, 0.9f));
        for (int i = 0; i < 9; i++)
            PackPiece(w, PrimitiveType.Cube, $"CrimpRidge{i}", wrapper.transform, Color.Hex("#B79BE0"), new Vector3(-2f + 0.5f * i, -3.2f, -0.46f), new Vector3(0.12f, 0.5f, 0.05f));
        PackPiece(w, PrimitiveType.Cube, "Ribbon", wrapper.transform, Color.Hex("#FFD23F"), new Vector3(0f, 1.75f, -0.47f), new Vector3(4.25f, 0.8f, 0.05f));
        var label = new GameObject(w, "PackLabel", wrapper.transform);
        label.transform.localPosition = new Vector3(0f, 1.75f, -0.55f);
        label.AddComponent(new TextMesh(), t => { t.text = "3 CARDS"; t.characterSize = 0.55f; t.bold = true; t.color = Color.white; t.outlineColor = Ink; });
        // The lid is the top crimp: it is what tears off when the pack opens.
        var lid = new GameObject(w, "Lid", root.transform);
        lid.transform.localPosition = new Vector3(0f, 2.85f, 0f);
        PackPiece(w, PrimitiveType.Cube, "TopCrimp", lid.transform, Color.Hex("#D9C6F2"), Vector3.Zero, new Vector3(4.5f, 0.6f, 0.9f));
        for (int i = 0; i < 9; i++)
            PackPiece(w, PrimitiveType.Cube, $"CrimpRidge{i}", lid.transform, Color.Hex("#B79BE0"), new Vector3(-2f + 0.5f * i, 0f, -0.46f), new Vector3(0.12f, 0.55f, 0.05f));
        PackPiece(w, PrimitiveType.Cube, "TearStrip", lid.transform, Color.Hex("#FF5E8A"), new Vector3(0f, -0.38f, -0.46f), new Vector3(4.3f, 0.12f, 0.05f));
        new GameObject(w, "Spare", root.transform);
        var holder = new GameObject(w, "Cards", root.transform);
        new GameObject(w, "Spare0", holder.transform);
        new GameObject(w, "Spare1", holder.transform);
        var motion = root.AddComponent(new CardPackMotion(), m => { m.wrapper = wrapper.transform; m.lid = lid.transform; });
        for (int n = 0; n < 3; n++)
        {
            var slot = new GameObject(w, $"PackCard{n}", holder.transform);
            slot.transform.localPosition = new Vector3(0f, 0f, 0.4f + 0.05f * n);
            var card = Primitives.Create(w, PrimitiveType.Quad, "Card", slot.transform, Color.white);
            card.transform.localScale = new Vector3(3f, 4.5f, 1f);
            foreach (var c in card.GetComponents<Collider>()) c.enabled = false;
            var backQuad = Primitives.Create(w, PrimitiveType.Quad, "Back", slot.transform, Color.white);
            backQuad.transform.localScale = new Vector3(3f, 4.5f, 1f);
            backQuad.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
            backQuad.GetComponent<MeshRenderer>()!.material.mainTexture = back;
            foreach (var c in backQuad.GetComponents<Collider>()) c.enabled = false;
            for (int k = 2; k <= 5; k++) new GameObject(w, $"Spare{k}", slot.transform);
            var frame = new GameObject(w, "Frame", slot.transform);
            frame.transform.localPosition = new Vector3(0f, 0f, -0.02f);
            frame.AddComponent(new SpriteRenderer(), r => r.size = new Vector2(3f, 4.5f));
            motion.cards.Add(slot.transform);
        }
        var animator = root.AddComponent<Animator>();
        animator.DeclareBool("Open").DeclareBool("Appear2").DeclareBool("Appear3");
        motion.Bind(animator);
        return root;
    });

    static GameObject PackPiece(World w, PrimitiveType type, string name, Transform parent, Color color, Vector3 position, Vector3 scale)
    {
        var piece = Primitives.Create(w, type, name, parent, color);
        piece.transform.localPosition = position;
        piece.transform.localScale = scale;
        foreach (var c in piece.GetComponents<Collider>()) c.enabled = false;
        return piece;
    }

    // ---------- collection album ----------

    static CollectionTest BuildAlbum(World w, Transform parent, List<string> specialNames)
    {
        var root = Panel(w, parent, "CollectionPanel");
        var album = root.AddComponent<CollectionTest>();
        album.imageCnt = 12;
        album.locked = w.Assets.LoadSprite("ui/icons/lock.png");

        Title(root.transform, "AlbumTitle", "Card Album", new Vector2(0, 860));
        CloseButton(w, root.transform, "CloseCollection", root);

        var star = UIFactory.Image(root.transform, "CountIcon", new Vector2(-440, 760), new Vector2(70, 70), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
        star.raycastTarget = false;
        album.cntText = Label(root.transform, "CardCount", "0/0", 52, new Vector2(-250, 760), new Vector2(300, 80), Color.white, TextAnchor.MiddleLeft);
        var girls = PillButton(w, root.transform, "GirlsButton", "By girl", "ui/button_blue.png", new Vector2(370, 760), new Vector2(260, 96));
        _ = girls;

        var columnX = new[] { -260f, 0f, 260f };
        var labels = new Text[3];
        for (int j = 0; j < 3; j++)
        {
            var label = Label(root.transform, $"stageText{j + 1}", "Stage", 44, new Vector2(columnX[j], 675), new Vector2(230, 70), Gold);
            int column = j;
            // The column's stage label opens that girl's stage card picker.
            var button = label.gameObject.AddComponent(new Button(), x => x.targetGraphic = label);
            button.onClick.AddPersistentListener(() => album.ShowPage(3 * album.PageIndex + column));
            labels[j] = label;
        }
        album.stageText1 = labels[0];
        album.stageText2 = labels[1];
        album.stageText3 = labels[2];
        // Over a special girl's column: her name, which opens her cards the way a stage label does.
        album.specialNames = specialNames;
        for (int j = 0; j < 3; j++)
        {
            var header = Label(root.transform, $"specialText{j + 1}", "", 40, new Vector2(columnX[j], 675), new Vector2(240, 70), Color.Hex("#FF9ED2"));
            int column = j;
            var button = header.gameObject.AddComponent(new Button(), x => x.targetGraphic = header);
            button.onClick.AddPersistentListener(() => album.ShowPage(3 * album.PageIndex + column, GameManager.Instance?.cardManager.cardDBs.Count ?? 0));
            header.gameObject.SetActive(false);
            album.specialHeaders.Add(header);
        }

        for (int r = 0; r < 4; r++)
        {
            var rowLabel = Label(root.transform, $"RowLabel{r}", "Lv" + r, 42, new Vector2(-450, 489 - r * 326), new Vector2(110, 60), new Color(1, 1, 1, 0.7f));
            rowLabel.raycastTarget = false;
            if (r == 3) album.levelThreeLabel = rowLabel.gameObject;
        }

        var grid = UIFactory.Element(root.transform, "CardGrid", new Vector2(20, -2), new Vector2(700, 1284));
        grid.gameObject.AddComponent(new GridLayoutGroup(), g =>
        {
            g.cellSize = CardCell;
            g.spacing = new Vector2(44, 20);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        album.btns = grid.gameObject;

        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        for (int i = 0; i < album.imageCnt; i++)
        {
            // A hidden cell hides everything under its slot, so the slot itself draws nothing.
            var slot = UIFactory.Element(grid.transform, $"Slot{i}", Vector2.Zero, CardCell);
            var cell = UIFactory.Image(slot.transform, $"Cell{i}", Vector2.Zero, CardCell, LockedTint);
            cell.rectTransform.Stretch();
            cell.raycastTarget = false;
            cell.enabled = false;

            // 0: the card holder, which is also the card button.
            var holder = UIFactory.Image(cell.transform, $"Card{i}", Vector2.Zero, CardCell, Color.white, panel);
            holder.rectTransform.Stretch();
            Slice(holder, 24);
            holder.gameObject.AddComponent(new Button(), x => x.targetGraphic = holder);
            var inner = UIFactory.Element(holder.transform, "Inner");
            inner.Stretch();
            inner.offsetMin = new Vector2(6, 6);
            inner.offsetMax = new Vector2(-6, -6);
            var picture = UIFactory.Image(inner.transform, $"Picture{i}", Vector2.Zero, CardCell);
            picture.rectTransform.Stretch();
            picture.raycastTarget = false;

            // 1: the lock of a missing card.
            var lockIcon = UIFactory.Image(cell.transform, "Lock", new Vector2(0, 40), new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            // 2: the reward button.
            var reward = AdButton(w, cell.transform, $"Reward{i}", "Get", new Vector2(0, -100), new Vector2(186, 70));
            // Readable on a handheld: the button's own size would make it 7 px tall at 1280x800.
            reward.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 44;
            // 3: the copy counter of an owned card.
            var badge = UIFactory.Image(cell.transform, "Count", new Vector2(64, 120), new Vector2(80, 52), Color.Hex("#FF7A3D"), panel);
            Slice(badge, 20);
            badge.raycastTarget = false;
            var count = Label(badge.transform, "CountText", "x1", 40, Vector2.Zero, new Vector2(80, 52), Color.white);
            count.rectTransform.Stretch();
            count.raycastTarget = false;
            // 4: spare, keeps the addressed children where the album looks for them.
            UIFactory.Element(cell.transform, "Spare", Vector2.Zero, Vector2.One);
            // 5: the level frame drawn over the card.
            var overlay = UIFactory.RawImage(cell.transform, "LevelFrame", Vector2.Zero, CardCell);
            overlay.rectTransform.Stretch();
            overlay.raycastTarget = false;
            overlay.gameObject.SetActive(false);
            // 6: the star of an evolved card.
            var mark = UIFactory.Image(cell.transform, "Mark", new Vector2(-72, 124), new Vector2(54, 54), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            // Last: the link down to the next level's card.
            var link = UIFactory.Image(cell.transform, "Link", new Vector2(0, -163), new Vector2(14, 20), Gold);
            link.raycastTarget = false;

            album.buttons.Add(holder.gameObject);
            album.frames.Add(cell.gameObject);
            album.Images.Add(picture);
            album.reward.Add(reward.gameObject);
            album.countTexts.Add(count);
        }

        album.pageText = PageButtons(w, root.transform, "", album.PrePage, album.NextPage);
        return album;
    }

    /// <summary>The "<" and ">" page buttons with the page count between them.</summary>
    static Text PageButtons(World w, Transform root, string prefix, Action prePage, Action nextPage)
    {
        var prev = PillButton(w, root, prefix + "PrePage", "<", "ui/button_orange.png", new Vector2(-300, -715), new Vector2(160, 110));
        prev.onClick.AddPersistentListener(prePage);
        var pageText = Label(root, prefix + "PageText", "1/1", 56, new Vector2(0, -715), new Vector2(300, 90), Color.white);
        var next = PillButton(w, root, prefix + "NextPage", ">", "ui/button_orange.png", new Vector2(300, -715), new Vector2(160, 110));
        next.onClick.AddPersistentListener(nextPage);
        return pageText;
    }

    // ---------- simple album ----------

    static Collection BuildSimpleAlbum(World w, Transform parent)
    {
        var root = Panel(w, parent, "SimpleCollectionPanel");
        var album = root.AddComponent<Collection>();
        album.locked = w.Assets.LoadSprite("ui/icons/lock.png");
        Title(root.transform, "SimpleAlbumTitle", "Girls", new Vector2(0, 860));
        CloseButton(w, root.transform, "CloseSimpleCollection", root);

        var size = new Vector2(300, 450);
        var grid = UIFactory.Element(root.transform, "GirlGrid", new Vector2(0, -20), new Vector2(1000, 1160));
        grid.gameObject.AddComponent(new GridLayoutGroup(), g =>
        {
            g.cellSize = new Vector2(300, 540);
            g.spacing = new Vector2(40, 60);
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        for (int i = 0; i < Collection.CellsPerPage; i++)
        {
            var slot = UIFactory.Element(grid.transform, $"GirlSlot{i}", Vector2.Zero, new Vector2(300, 540));
            var cell = UIFactory.Image(slot.transform, $"GirlCell{i}", new Vector2(0, 45), size, Color.white, panel);
            Slice(cell, 24);
            cell.gameObject.AddComponent(new Button(), x => x.targetGraphic = cell);
            var picture = UIFactory.Image(cell.transform, $"GirlPicture{i}", Vector2.Zero, size - new Vector2(12, 12));
            picture.raycastTarget = false;
            var frame = UIFactory.Element(cell.transform, $"GirlFrame{i}", Vector2.Zero, size);
            UIFactory.Element(frame.transform, "Spare0", Vector2.Zero, Vector2.One);
            var lockedLook = UIFactory.Image(frame.transform, "Locked", Vector2.Zero, size, new Color(0.55f, 0.55f, 0.62f, 1f), back);
            lockedLook.raycastTarget = false;
            var lockIcon = UIFactory.Image(lockedLook.transform, "Lock", Vector2.Zero, new Vector2(110, 110), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            UIFactory.Element(frame.transform, "Spare2", Vector2.Zero, Vector2.One);
            var owned = UIFactory.Image(frame.transform, "Owned", new Vector2(110, 190), new Vector2(64, 64), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            owned.raycastTarget = false;
            var caption = Label(slot.transform, $"GirlName{i}", "", 42, new Vector2(0, -225), new Vector2(300, 60), Color.white);
            caption.raycastTarget = false;

            album.buttons.Add(cell.gameObject);
            album.frames.Add(frame.gameObject);
            album.Images.Add(picture.gameObject);
            album.names.Add(caption);
        }

        album.pageText = PageButtons(w, root.transform, "Simple", album.PrePage, album.NextPage);
        return album;
    }

    // ---------- stage card picker ----------

    static ShowThree BuildPicker(World w, Transform parent)
    {
        var root = Dimmed(w, parent, "ShowThree");
        var picker = root.AddComponent<ShowThree>();
        picker.locked = w.Assets.LoadSprite("ui/icons/lock.png");
        var box = Box(w, root.transform, "PickerBox", new Vector2(1020, 1080));
        var title = Label(box.transform, "StageTitle", "Stage", 80, new Vector2(0, 440), new Vector2(800, 110), Ink);
        title.bold = true;
        picker.Text = title.gameObject;
        CloseButton(w, box.transform, "CloseShowThree", root, new Vector2(440, 470));

        var back = w.Assets.LoadSprite("cards/card_back.png");
        var size = new Vector2(300, 450);
        for (int level = 0; level < 3; level++)
        {
            float x = (level - 1) * 320f;
            var slot = UIFactory.Image(box.transform, $"PickerSlot{level}", new Vector2(x, 70), size);
            slot.preserveAspect = true;
            slot.gameObject.AddComponent(new Button(), b => b.targetGraphic = slot);
            var missing = UIFactory.Image(slot.transform, "Missing", Vector2.Zero, size, Color.white, back);
            missing.raycastTarget = false;
            var lockIcon = UIFactory.Image(missing.transform, "Lock", Vector2.Zero, new Vector2(100, 100), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            var owned = UIFactory.Image(slot.transform, "Owned", new Vector2(110, 195), new Vector2(60, 60), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            owned.raycastTarget = false;
            owned.gameObject.SetActive(false);
            var label = Label(box.transform, $"PickerLevel{level}", "Level " + level, 42, new Vector2(x, -195), new Vector2(300, 60), Ink);
            label.raycastTarget = false;
            picker.imgs.Add(slot);
        }

        var get = AdButton(w, box.transform, "GetButton", "Replay stage", new Vector2(0, -340), new Vector2(640, 140));
        get.onClick.AddPersistentListener(picker.ShowStageAd);
        picker.getButton = get.gameObject;
        get.gameObject.SetActive(false);
        var hint = Label(box.transform, "PickerHint", "Tap a card to see it large", 44, new Vector2(0, -460), new Vector2(900, 64), new Color(0.23f, 0.13f, 0.31f, 0.7f));
        hint.raycastTarget = false;
        root.SetActive(false);
        return picker;
    }

    // Nothing in the game hands out a special girl's level-3 card: trades and the album's "Get" stop at level 2.
    public const string EpicHint = "Special girls at level 3. Trades and \"Get\" in the album give special cards up to level 2 only.";

    static ShowThree BuildEpicPicker(World w, Transform parent, int specials)
    {
        var root = Dimmed(w, parent, "EpicShowThree");
        var picker = root.AddComponent<ShowThree>();
        var box = Box(w, root.transform, "EpicBox", new Vector2(1020, 1240));
        var title = Label(box.transform, "EpicTitle", "Special cards", 76, new Vector2(0, 480), new Vector2(800, 110), Ink);
        title.bold = true;
        CloseButton(w, box.transform, "CloseEpicShowThree", root, new Vector2(440, 510));
        var how = Label(box.transform, "EpicHint", EpicHint, 40, new Vector2(0, -560), new Vector2(940, 100), Ink);
        how.bold = false;
        how.raycastTarget = false;
        var grid = UIFactory.Element(box.transform, "EpicGrid", new Vector2(0, -60), new Vector2(960, 860));
        grid.gameObject.AddComponent(new GridLayoutGroup(), g =>
        {
            g.cellSize = new Vector2(270, 405);
            g.spacing = new Vector2(40, 50);
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        var size = new Vector2(270, 405);
        for (int j = 0; j < specials; j++)
        {
            var slot = UIFactory.Image(grid.transform, $"EpicSlot{j}", Vector2.Zero, size, Gold, panel);
            Slice(slot, 24);
            slot.gameObject.AddComponent(new Button(), b => b.targetGraphic = slot);
            var holder = UIFactory.Element(slot.transform, "Card", Vector2.Zero, size);
            holder.Stretch();
            var picture = UIFactory.Image(holder.transform, "Picture", Vector2.Zero, size - new Vector2(14, 14));
            picture.raycastTarget = false;
            var missing = UIFactory.Image(slot.transform, "Missing", Vector2.Zero, size, Color.white, back);
            missing.raycastTarget = false;
            var lockIcon = UIFactory.Image(missing.transform, "Lock", Vector2.Zero, new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            var owned = UIFactory.Image(slot.transform, "Owned", new Vector2(100, 170), new Vector2(60, 60), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            owned.raycastTarget = false;
            picker.imgs.Add(slot);
        }
        root.SetActive(false);
        return picker;
    }

    // ---------- large card view ----------

    static GameObject BuildCardView(World w, Transform parent)
    {
        var rootRt = UIFactory.Stretched(parent, "ShowCurrentCard");
        var root = rootRt.gameObject;
        root.AddComponent(new Image(), i => i.color = new Color(0.05f, 0.03f, 0.1f, 0.92f));
        // 0: the hint, under the picture.
        var hint = Label(root.transform, "CardViewHint", "Zoom: pinch, wheel, + or -    Move: drag, arrows", 40, new Vector2(0, -700), new Vector2(1000, 70), new Color(1, 1, 1, 0.8f));
        hint.raycastTarget = false;
        // 1: the movable picture.
        var size = new Vector2(800, 1200);
        var picture = UIFactory.RawImage(root.transform, "CardView", Vector2.Zero, size);
        picture.raycastTarget = false;
        CloseButton(w, root.transform, "CloseCardView", root, new Vector2(440, 860));
        // One pair of bounds for both axes: the narrower slack, so an unzoomed card never leaves the window.
        float slack = MathF.Min(1080f - size.X, 1920f - size.Y) / 2f;
        root.AddComponent(new DragOnTouch(), d => { d.ImagePosition = picture.transform; d.min = -slack; d.max = slack; });
        root.AddComponent(new PinchToZoom(), p => p._zoomTargetRt = picture.rectTransform);
        root.AddComponent(new CardViewKeys(), k => { k.picture = picture.rectTransform; k.slack = slack; });
        root.SetActive(false);
        return root;
    }

    // ---------- widgets ----------

    static GameObject Panel(World w, Transform parent, string name)
    {
        var rt = UIFactory.Stretched(parent, name);
        rt.gameObject.AddComponent(new Image(), i => i.color = Backdrop);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    static GameObject Dimmed(World w, Transform parent, string name)
    {
        var rt = UIFactory.Stretched(parent, name);
        rt.gameObject.AddComponent(new Image(), i => i.color = new Color(0.05f, 0.03f, 0.12f, 0.8f));
        return rt.gameObject;
    }

    static Image Box(World w, Transform parent, string name, Vector2 size)
    {
        var box = UIFactory.Image(parent, name, Vector2.Zero, size, Color.white, w.Assets.LoadSprite("ui/panel.png"));
        Slice(box, 40);
        return box;
    }

    static Text Title(Transform parent, string name, string text, Vector2 pos)
    {
        var t = Label(parent, name, text, 88, pos, new Vector2(760, 120), Color.white);
        t.bold = true;
        t.outlineColor = Ink;
        t.outlineWidth = 5f;
        t.raycastTarget = false;
        return t;
    }
}
