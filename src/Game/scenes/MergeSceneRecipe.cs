/*
 * Creates the objects of the character and board screen in code and ties them together through one
 * FavorabilityManager. Build works inside a batch: the catalogue comes first, then the canvas and
 * the manager, then the visible parts from back to front, each leaving on the manager the
 * references it needs. The slot manager, the spawner and the lists per character follow once the
 * board exists. The drag layer must be made before the board, because each token is handed its
 * ghost. Some children are identified by their position under the parent, so the order of creation
 * matters as much as the names.
 */
using System.Globalization;
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Builds "MergeScene": the character's background and portrait with the arrows to switch characters, the favour
/// gauge with its grade buttons, the board of slots, the buy button with its gem price, the illustration viewer and
/// the way back to the stages.
/// </summary>
public static class MergeSceneRecipe
{
    public const string CanvasName = "MergeCanvas";
    public const string PortraitName = "CharacterImg";
    public const string SlotsName = "Slots";
    public const string BuyButtonName = "BuyBtn";
    public const string NewPortraitText = "New portrait! Tap a grade number";
    public const string BackButtonName = "BackBtn";
    public const string NextButtonName = "NextCharBtn";
    public const string PrevButtonName = "PrevCharBtn";
    public const string IllustPanelName = "ShowCurrentImg";
    public const string IllustCloseName = "CloseIllustBtn";
    public const string GemTextName = "GemText";

    // Layout in reference units; the bottom 160 belong to the banner ad, so the buy button sits just above it.
    public const float Cell = 124f, Gap = 8f;
    /// <summary>
    /// Measured from the centre of a canvas 1920 high. Five rows make a board 652 high and a panel
    /// of 700, which spans -648 to 52: it just fits between the top of the buy button at -664 and
    /// the bottom of the gauge panel at 68. A sixth row would overlap both, so move the neighbours
    /// if the board grows.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(0f, -298f);
    public static readonly Vector2 GaugePosition = new(0f, 158f);
    /// <summary>
    /// The portrait frame is 600 high around this point, so it spans 262 to 862 and ends 14 units
    /// above the gauge panel, whose top is at 248.
    /// </summary>
    public static readonly Vector2 PortraitPosition = new(0f, 562f);
    /// <summary>
    /// The bar sits 60 to the right of the panel's centre, so it runs from -320 to 440 inside a
    /// panel of -500 to 500. The 180 units left free on the left hold the heart and the favour
    /// text.
    /// </summary>
    public const float GaugeWidth = 760f;

    static readonly Color Ink = Color.Hex("#3A2150");
    static readonly Color Cream = Color.Hex("#FFF7FB");
    const float BorderWidth = 36;

    /// <summary>
    /// Uses the merge content registered for this world; the other overload takes the content
    /// directly, so a board can be built from different data.
    /// </summary>
    public static void Build(World w) => Build(w, GameContent.Of(w).Merge);

    public static void Build(World w, MergeContent content)
    {
        // The batch stays open until the whole scene and its data are in place, and the using
        // block closes it even if a part throws.
        using (w.BatchCreation())
        {
            // The catalogue first: the manager checks stored levels against it when it is created.
            BuildCatalogue(w, content);

            var canvas = UIFactory.Canvas(w, CanvasName);
            var root = canvas.transform;
            // Created before the visible parts because they bind their buttons to its methods and
            // store their images, texts and objects on its fields.
            var fm = new GameObject(w, "FavorabilityManager").AddComponent<FavorabilityManager>();

            var background = UIFactory.Image(root, "Background", Vector2.Zero, new Vector2(1080, 1920));
            // Stretching lets the picture follow the canvas, whatever its real shape, instead of
            // keeping the 1080 by 1920 given at creation.
            background.rectTransform.Stretch();
            background.raycastTarget = false;
            fm.backgroundImg = background;

            BuildPortrait(w, root, fm);
            BuildTopBar(w, root, fm);
            var gauge = BuildGauge(w, root, fm, content);
            // Must come before the board: there is a single ghost, and each token's DragLift
            // receives a reference to it while the slots are being built.
            var lift = BuildDragLayer(w);
            var slots = BuildBoard(w, root, content, fm, lift);
            BuildBuyButton(w, root, fm);
            BuildIllustrationViewer(w, root, fm);

            var slotManager = new GameObject(w, "SlotManager").AddComponent<SlotManager>();
            // The list keeps the order of content.Slots, not the order of the slot ids; index and
            // id agree only if the content lists its slots by id from 0.
            slotManager.slots = slots.Select(s => s).ToList();
            new GameObject(w, "TokenSpawner").AddComponent<TokenSpawner>();

            fm.fGauge = gauge;
            // Each pass adds one entry to each of five parallel lists on the manager: character
            // data, background, favour, grade and board state. One index therefore means the same
            // character in all of them, and an entry added to or left out of just one list would
            // shift the characters after it.
            foreach (var (c, i) in content.Characters.Select((c, i) => (c, i)))
            {
                fm.charDataList.Add(new M_Character
                {
                    charNo = c.CharNo,
                    maxFavor = c.MaxFavor,
                    charName = c.Name,
                    charImgList = c.CharImgList.Select(p => (Sprite?)w.Assets.LoadSprite(p)).ToList(),
                    charIllustList = c.CharIllustList.Select(p => (Texture2D?)w.Assets.LoadTexture(p)).ToList(),
                });
                fm.backImgList.Add(w.Assets.LoadSprite(c.Background));
                // First visit: no favour, grade 0 and an empty board for everyone.
                fm.favorabilityList.Add(0f);
                fm.favorGradetList.Add(0);
                // Each character gets a list of its own, so filling a slot for one leaves the
                // boards of the others alone. Its length equals the number of slots, locked ones
                // included: 25 slots give 25 zeros.
                fm.slotstatesList.Add(new SlotState { slotStates = Enumerable.Repeat(0, content.Slots.Count).ToList() });
            }
            // A copy, so changes the manager makes to its targets do not reach the shared content.
            fm.favorGradeTargetList = content.FavorGradeTargetList.ToList();
            // One more separate list of zeros, as long as the board but not linked to any entry of
            // slotstatesList.
            fm.slotStateList = Enumerable.Repeat(0, content.Slots.Count).ToList();
            // The screen has its own way out in the top bar, so it asks for no pause button.
            ServiceParts.PlayScene(w, pauseButton: false, music: MusicPlayer.Favour);
        }
    }

    /// <summary>
    /// Turns the item sets of the content into runtime data with loaded sprites. It walks
    /// content.Characters in the same order as Build does, so item set i belongs to the character
    /// at index i of the manager's lists. Reordering one loop without the other would give
    /// characters each other's items.
    /// </summary>
    static void BuildCatalogue(World w, MergeContent content)
    {
        var catalogue = new GameObject(w, "TokenDataManager").AddComponent<TokenDataManager>();
        catalogue.spawnCosts = content.SpawnCosts.ToList();
        foreach (var c in content.Characters)
            catalogue.ItemSetList.Add(new FavorItem
            {
                ItemSet = c.ItemSet.Select(i => new TokenData { level = i.Level, favorValue = i.FavorValue, sprite = w.Assets.LoadSprite(i.Sprite) }).ToList(),
            });
    }

    // ---------- parts ----------

    static void BuildPortrait(World w, Transform root, FavorabilityManager fm)
    {
        var frame = Sliced(w, root, "PortraitFrame", "ui/panel.png", new Vector2(0.5f, 0.5f), new Vector2(420, 600), PortraitPosition, new Color(1f, 1f, 1f, 0.55f));
        frame.raycastTarget = false;

        var portrait = UIFactory.Image(root, PortraitName, PortraitPosition, new Vector2(370, 555));
        portrait.preserveAspect = true;
        // The tag is the one MergableUI defines, and that component sits on each token, so the
        // portrait can be told apart from a slot when an item is dropped. Unlike the frame behind
        // it, the portrait is not excluded from raycasts.
        portrait.gameObject.tag = MergableUI.CharacterTag;
        portrait.gameObject.AddComponent<KeyDropTarget>();
        fm.cur_characterImg = portrait;

        // Child 0 of the portrait: the hearts of a favour gain.
        var effect = UIFactory.Element(portrait.transform, "FavorEffect", new Vector2(0, -120), new Vector2(10, 10));
        // Does not start by itself and does not loop: one burst lasts 0.8 seconds, and it has to
        // be played by whoever grants the favour.
        var ps = effect.gameObject.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.8f;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 380f;
        ps.speedVariance = 0.35f;
        ps.startSize = 70f;
        ps.sizeVariance = 0.3f;
        ps.endSizeMultiplier = 0.6f;
        ps.shape = ParticleShape.Hemisphere;
        ps.shapeRadius = 120f;
        ps.gravity = -10f;
        ps.damping = 1.5f;
        ps.startColor = Color.Hex("#FF6F9C");
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.maxParticles = 40;
        // The view's pool matches maxParticles above, both 40, so there is a picture for each
        // particle that can be alive. Change the two together.
        effect.gameObject.AddComponent(new UIParticleView(), v => { v.sprite = w.Assets.LoadSprite("ui/icons/favour.png"); v.poolSize = 40; });


        // The arrows stand 400 either side of the portrait. At 150 wide they cover 325 to 475 from
        // the centre, clear of the frame's edge at 210 and inside the canvas edge at 540.
        fm.prevCharBtn = ArrowButton(w, root, PrevButtonName, "<", PortraitPosition + new Vector2(-400, 0), fm.ChangePrevChar);
        fm.nextCharBtn = ArrowButton(w, root, NextButtonName, ">", PortraitPosition + new Vector2(400, 0), fm.ChangeNextChar);
    }

    /// <summary>
    /// Makes a square button whose own image is its target graphic, with the label as a child, and
    /// returns it so that the manager can keep a reference to it.
    /// </summary>
    static Button ArrowButton(World w, Transform root, string name, string label, Vector2 at, Action onClick)
    {
        var img = Sliced(w, root, name, "ui/button_orange.png", new Vector2(0.5f, 0.5f), new Vector2(150, 150), at, Color.white);
        var b = img.gameObject.AddComponent(new Button(), x => x.targetGraphic = img);
        b.onClick.AddPersistentListener(onClick);
        Label(img.transform, label, 90, Color.white, Color.Hex("#B4531A"));
        return b;
    }

    static void BuildTopBar(World w, Transform root, FavorabilityManager fm)
    {
        var back = Sliced(w, root, BackButtonName, "ui/button_blue.png", new Vector2(0f, 1f), new Vector2(300, 120), new Vector2(30, -40), Color.white);
        // With the pivot in the same corner as the anchor, the offset of 30 and -40 is the gap
        // between the two corners. With a centred pivot the 300 wide button would stick out 120
        // beyond the left edge.
        back.rectTransform.pivot = new Vector2(0f, 1f);
        var backButton = back.gameObject.AddComponent(new Button(), x => x.targetGraphic = back);
        backButton.onClick.AddPersistentListener(fm.BackToMain);
        back.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, back.transform, InputAction.Back, new Vector2(140, -50), 60f);
        var icon = UIFactory.Image(back.transform, "Icon", Vector2.Zero, new Vector2(80, 80), sprite: w.Assets.LoadSprite("ui/icons/back.png"));
        // Place sets anchor, size, offset and pivot together, so these values replace the zero
        // position and the size given at creation. The icon is pinned to the left end and the word
        // to the right end of the button.
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(20, 0), new Vector2(0f, 0.5f));
        icon.raycastTarget = false;
        var text = Label(back.transform, "Stages", 50, Color.white, Ink);
        text.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(190, 100), new Vector2(-16, 0), new Vector2(1f, 0.5f));

        var gemBox = Sliced(w, root, "GemBox", "ui/panel.png", new Vector2(1f, 1f), new Vector2(260, 120), new Vector2(-30, -40), Color.white);
        gemBox.rectTransform.pivot = new Vector2(1f, 1f);
        gemBox.raycastTarget = false;
        var gem = UIFactory.Image(gemBox.transform, "GemIcon", Vector2.Zero, new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/gem.png"));
        gem.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(16, 0), new Vector2(0f, 0.5f));
        gem.raycastTarget = false;
        // The count grows to the left from a fixed right edge, so more digits move towards the gem
        // icon and not out of the box.
        var gemText = UIFactory.Text(gemBox.transform, GemTextName, "0", 62, Vector2.Zero, new Vector2(140, 100), Ink);
        gemText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(140, 100), new Vector2(-20, 0), new Vector2(1f, 0.5f));
        gemText.bold = true;
        gemText.alignment = TextAnchor.MiddleRight;
        gemText.raycastTarget = false;
        fm.gem_Tmp = gemText;
    }

    static FavorabilityGauge BuildGauge(World w, Transform root, FavorabilityManager fm, MergeContent content)
    {
        var panel = Sliced(w, root, "GaugePanel", "ui/panel.png", new Vector2(0.5f, 0.5f), new Vector2(1000, 180), GaugePosition, new Color(1f, 1f, 1f, 0.92f));
        panel.raycastTarget = false;
        var heart = UIFactory.Image(panel.transform, "Heart", Vector2.Zero, new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/favour.png"));
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(52, 20), new Vector2(0f, 0.5f));
        heart.raycastTarget = false;
        // Starts blank; the FavorLabel on the bar object below receives this text and is the one
        // to fill it.
        var favourText = UIFactory.Text(panel.transform, "FavorText", "", 40, Vector2.Zero, new Vector2(190, 50), Ink);
        favourText.rectTransform.Place(new Vector2(0f, 0f), new Vector2(190, 50), new Vector2(6, 8), new Vector2(0f, 0f));
        favourText.bold = true;
        favourText.raycastTarget = false;

        var go = new GameObject(w, "FavorSlider", root);
        Canvas.RectTransformOf(go).Place(new Vector2(0.5f, 0.5f), new Vector2(GaugeWidth, 44), GaugePosition + new Vector2(60, -35));
        var bar = go.AddComponent<Image>();
        bar.sprite = w.Assets.LoadSprite("ui/slider_bar.png");
        bar.raycastTarget = false;
        var fillArea = new GameObject(w, "Fill Area", go.transform);
        Canvas.RectTransformOf(fillArea).Stretch();
        var fill = new GameObject(w, "Fill", fillArea.transform);
        Canvas.RectTransformOf(fill).Stretch();
        var fillImg = fill.AddComponent<Image>();
        // The light bar picture tinted pink; the stock fill is green.
        fillImg.sprite = w.Assets.LoadSprite("ui/slider_bar.png");
        fillImg.color = Color.Hex("#FF5C8F");
        fillImg.raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.fillRect = Canvas.RectTransformOf(fill);
        // The range is 0 to 1, so the value is a share of the full bar and not an amount of
        // favour. The slider only displays: it is not interactable, so the player cannot drag it.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.value = 0f;

        // One button per grade, placed along the bar by the gauge when the scene starts.
        var btns = new GameObject(w, "GradeBtns", go.transform);
        Canvas.RectTransformOf(btns).Stretch();
        var star = w.Assets.LoadSprite("ui/icons/star.png");
        // Each pass makes one holder with two children, the light first and the button face
        // second, so the light lies behind the face. The holders share one position and stay
        // inactive until the gauge spreads them out.
        for (int i = 0; i < content.GradeCount; i++)
        {
            var gradeBtn = UIFactory.Element(btns.transform, $"GradeBtn{i}", new Vector2(0, 62), new Vector2(86, 86));
            var light = UIFactory.Element(gradeBtn.transform, $"GradeBtn{i}Light", Vector2.Zero, new Vector2(10, 10));
            var ps = light.gameObject.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = true;
            ps.duration = 1f;
            // At 9 particles a second, each living 0.9 seconds, about 8 are alive at once, well
            // under the cap of 16 that the pool of the view repeats.
            ps.emissionRate = 9f;
            ps.startLifetime = 0.9f;
            ps.startSpeed = 110f;
            ps.startSize = 40f;
            ps.sizeVariance = 0.4f;
            ps.endSizeMultiplier = 0.3f;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 40f;
            ps.startColor = Color.Hex("#FFD23F");
            ps.maxParticles = 16;
            light.gameObject.AddComponent(new UIParticleView(), v => { v.sprite = star; v.poolSize = 16; });

            var face = Sliced(w, gradeBtn.transform, $"GradeBtn{i}Button", "ui/button_red.png", new Vector2(0.5f, 0.5f), new Vector2(86, 86), Vector2.Zero, Color.white);
            face.gameObject.AddComponent(new Button(), x => x.targetGraphic = face);
            // Grades count from 0 in the data but from 1 on screen, so GradeBtn0 shows "1".
            Label(face.transform, (i + 1).ToString(CultureInfo.InvariantCulture), 50, Color.white, Ink);
            gradeBtn.gameObject.SetActive(false);
        }

        var gauge = go.AddComponent<FavorabilityGauge>();
        gauge.favorSlider = slider;
        // The gauge gets the parent of the grade buttons, not a list, so the children of this
        // object must be the grade holders alone and in grade order.
        gauge.btns = btns.transform;
        go.AddComponent(new FavorLabel(), l => l.label = favourText);

        var note = Sliced(w, root, "NewPortraitNote", "ui/panel.png", new Vector2(0.5f, 0.5f), new Vector2(880, 80), GaugePosition + new Vector2(0, 128), Color.Hex("#FFE27A"));
        note.raycastTarget = false;
        var noteText = Label(note.transform, NewPortraitText, 40, Ink, Color.clear);
        noteText.rectTransform.Stretch();
        note.gameObject.SetActive(false);
        // The hint component sits on the panel, which stays active, because the note itself is
        // switched off and has to be turned on from outside.
        panel.gameObject.AddComponent(new PortraitHint(), h => h.note = note.gameObject);
        return gauge;
    }

    static List<Slot> BuildBoard(World w, Transform root, MergeContent content, FavorabilityManager fm, (Image ghost, Text level) lift)
    {
        int columns = content.BoardColumns;
        // Rounds up so that a partly filled last row still counts: 12 slots in 5 columns give (12
        // + 4) / 5 = 3 rows. The number of columns is a divisor and must be at least 1.
        int rows = (content.Slots.Count + columns - 1) / columns;
        // There is one gap fewer than there are cells: 5 columns measure 5 * 124 + 4 * 8 = 652.
        var size = new Vector2(columns * Cell + (columns - 1) * Gap, rows * Cell + (rows - 1) * Gap);
        var panel = Sliced(w, root, "BoardPanel", "ui/panel.png", new Vector2(0.5f, 0.5f), size + new Vector2(48, 48), BoardCentre, new Color(1f, 1f, 1f, 0.9f));
        panel.raycastTarget = false;

        var container = UIFactory.Element(root, SlotsName, BoardCentre, size);
        fm.slots = container.transform;
        var cellSprite = w.Assets.LoadSprite("ui/panel.png");
        var lockSprite = w.Assets.LoadSprite("ui/icons/lock.png");
        var slots = new List<Slot>();
        foreach (var s in content.Slots)
        {
            // The id decides the place, whatever the order of the content. Ids should run from 0
            // to the count minus 1 without repeats: a repeated id puts two cells on one spot, and
            // a larger one may land below the panel, whose height comes from the count.
            int col = s.SlotID % columns, row = s.SlotID / columns;
            // Works from the top left cell towards the right and down, relative to the centre of
            // the container. With a width of 652, column 0 sits at -326 + 62 = -264 and column 1
            // at -264 + 132 = -132.
            var at = new Vector2(-size.X / 2 + Cell / 2 + col * (Cell + Gap), size.Y / 2 - Cell / 2 - row * (Cell + Gap));
            var cell = UIFactory.Image(container.transform, $"Slot{s.SlotID}", at, new Vector2(Cell, Cell),
                s.IsLocked ? Color.Hex("#C9B8D6") : Color.Hex("#FCE4EE"), cellSprite);
            cell.type = ImageType.Sliced;
            cell.border = (24, 24, 24, 24);
            var slot = cell.gameObject.AddComponent(new Slot(), x => { x.slotID = s.SlotID; x.isLocked = s.IsLocked; });
            cell.gameObject.AddComponent<KeyDropTarget>();
            // Locked slots get a token as well. It must be made before the lock picture, both to
            // remain the first child and to lie beneath the lock.
            BuildToken(w, cell.transform, lift);
            if (s.IsLocked)
            {
                var lockImg = UIFactory.Image(cell.transform, "Lock", Vector2.Zero, new Vector2(80, 80), new Color(1f, 1f, 1f, 0.85f), lockSprite);
                lockImg.raycastTarget = false;
                // Only slots that start locked carry a SlotUI, so code that looks for one on a
                // slot must expect to find none.
                cell.gameObject.AddComponent(new SlotUI(), u => u.lockPanelParent = lockImg.gameObject);
            }
            slots.Add(slot);
        }
        return slots;
    }

    /// <summary>The item object of a slot (its first child): the picture catches the finger, the level sits in a corner.</summary>
    static void BuildToken(World w, Transform slot, (Image ghost, Text level) lift)
    {
        // Nine units smaller than the cell on each side, 106 against 124, so the slot stays
        // visible around the item.
        var img = UIFactory.Image(slot, "Token", Vector2.Zero, new Vector2(Cell - 18, Cell - 18));
        img.preserveAspect = true;
        var go = img.gameObject;
        go.AddComponent<CanvasGroup>();
        var level = UIFactory.Text(img.transform, "LevelText", "1", 40, Vector2.Zero, new Vector2(60, 50), Color.white);
        level.rectTransform.Place(new Vector2(1f, 0f), new Vector2(60, 50), new Vector2(-2, 2), new Vector2(1f, 0f));
        level.bold = true;
        level.outlineColor = Ink;
        level.outlineWidth = 5f;
        level.alignment = TextAnchor.MiddleRight;
        level.raycastTarget = false;
        // Created before the two components below because both are given a reference to it.
        var token = go.AddComponent(new Token(), t => { t.tokenImage = img; t.levelText = level; });
        go.AddComponent(new DragLift(), d => { d.ghost = lift.ghost; d.ghostLevel = lift.level; d.token = token; });
        go.AddComponent(new MergableUI(), m => m.thisToken = token);
        go.AddComponent<KeyDragSource>();
        // An inactive token is how an empty slot looks; the object is kept for reuse and not
        // created on demand.
        go.SetActive(false);
    }

    /// <summary>A canvas above the board where a dragged item is drawn.</summary>
    static (Image, Text) BuildDragLayer(World w)
    {
        var layer = UIFactory.Canvas(w, "DragCanvas", sortingOrder: 5);
        // At 124 the ghost is larger than the 106 of a resting token, so a lifted item looks
        // slightly raised.
        var ghost = UIFactory.Image(layer.transform, "DragGhost", Vector2.Zero, new Vector2(Cell, Cell));
        ghost.preserveAspect = true;
        // The ghost is under the finger during a drag; if it took raycasts, it would hide the slot
        // or portrait the item is dropped on.
        ghost.raycastTarget = false;
        var level = UIFactory.Text(ghost.transform, "LevelText", "", 40, Vector2.Zero, new Vector2(60, 50), Color.white);
        level.rectTransform.Place(new Vector2(1f, 0f), new Vector2(60, 50), new Vector2(-2, 2), new Vector2(1f, 0f));
        level.bold = true;
        level.outlineColor = Ink;
        level.outlineWidth = 5f;
        level.alignment = TextAnchor.MiddleRight;
        level.raycastTarget = false;
        ghost.gameObject.SetActive(false);
        return (ghost, level);
    }

    static void BuildBuyButton(World w, Transform root, FavorabilityManager fm)
    {
        var img = Sliced(w, root, BuyButtonName, "ui/button_green.png", new Vector2(0.5f, 0f), new Vector2(440, 120), new Vector2(0, 176), Color.white);
        // Anchored and pivoted at the bottom, so the button covers 176 to 296 above the screen
        // edge and leaves 16 units above the 160 of the banner.
        img.rectTransform.pivot = new Vector2(0.5f, 0f);
        var button = img.gameObject.AddComponent(new Button(), x => x.targetGraphic = img);
        fm.buyBtn = img.gameObject;

        // Child 0 is the price.
        var price = UIFactory.Text(img.transform, "PriceText", "1", 64, Vector2.Zero, new Vector2(90, 100), Color.white);
        price.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(70, 100), new Vector2(-26, 4), new Vector2(1f, 0.5f));
        price.bold = true;
        price.outlineColor = Color.Hex("#1F7A3A");
        price.outlineWidth = 5f;
        price.raycastTarget = false;
        var gem = UIFactory.Image(img.transform, "GemIcon", Vector2.Zero, new Vector2(80, 80), sprite: w.Assets.LoadSprite("ui/icons/gem.png"));
        // The offset of 96 is the price's margin of 26 plus its width of 70, which puts the gem
        // directly to the left of the number. Widening the price means moving the gem too.
        gem.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(76, 76), new Vector2(-96, 4), new Vector2(1f, 0.5f));
        gem.raycastTarget = false;
        var caption = Label(img.transform, "Buy item", 52, Color.white, Color.Hex("#1F7A3A"));
        caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(250, 110), new Vector2(24, 4), new Vector2(0f, 0.5f));

        // The spawner is created after this button, so it is looked up at each click and not
        // captured here. If none exists, the click does nothing.
        button.onClick.AddPersistentListener(() => Component.FindObjectOfType<TokenSpawner>()?.SpawnTokenInRandomSlot());
    }

    /// <summary>
    /// Built last on the canvas so that it covers the other parts. It starts hidden; the manager
    /// receives the panel to open it, while the close button hides it directly without going
    /// through the manager.
    /// </summary>
    static void BuildIllustrationViewer(World w, Transform root, FavorabilityManager fm)
    {
        var panel = UIFactory.Stretched(root, IllustPanelName).transform;
        fm.showCurrentImg = panel.gameObject;

        // Child 0, which keeps the illustration at index 1. It is not excluded from raycasts, so
        // it also shields the buttons underneath while the viewer is open.
        var dim = UIFactory.Image(panel, "Dim", Vector2.Zero, new Vector2(1080, 1920), new Color(0.08f, 0.04f, 0.12f, 0.88f));
        dim.rectTransform.Stretch();

        // Child 1: the illustration, which the player may slide around.
        var illust = UIFactory.RawImage(panel, "IllustImg", Vector2.Zero, new Vector2(960, 1440));
        illust.gameObject.AddComponent<IllustrationPan>();

        var close = Sliced(w, panel, IllustCloseName, "ui/button_red.png", new Vector2(1f, 1f), new Vector2(130, 130), new Vector2(-30, -40), Color.white);
        close.rectTransform.pivot = new Vector2(1f, 1f);
        var closeButton = close.gameObject.AddComponent(new Button(), x => x.targetGraphic = close);
        var x = UIFactory.Image(close.transform, "Icon", Vector2.Zero, new Vector2(80, 80), sprite: w.Assets.LoadSprite("ui/icons/close.png"));
        x.raycastTarget = false;
        closeButton.onClick.AddPersistentListener(() => panel.gameObject.SetActive(false));
        close.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, close.transform, InputAction.Back, new Vector2(-60, -60), 60f);
        panel.gameObject.SetActive(false);
    }

    // ---------- small helpers ----------

    static Image Sliced(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Color color) =>
        Widgets.SlicedImage(w, parent, name, sprite, anchor, size, position, color, BorderWidth);

    static Text Label(Transform parent, string text, float size, Color color, Color outline) => Widgets.FillLabel(parent, text, size, color, outline);
}
