/*
 * Builds the card pack screens on one canvas and the 3D pack that is shown far above the track.
 * BuildPacks creates the pack panel, the second-pack offer and the progress panel first, then the
 * GachaScript and CardPackPanel that refer to them, and only then connects the buttons to those
 * components. The results go out through the hub, when there is one, and through the Screens
 * object. PackTemplate describes the pack as a build function, and its consumers address the parts
 * by child index, so the order in which children are created is part of its contract.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The card pack screens: the pack opened in the 3D view, the progress panel and the reward panel.</summary>
public static partial class CardScreens
{
    /// <summary>Where the pack is shown: high above the track, with the camera in front of it.</summary>
    public static readonly Vector3 PackStage = new(0f, 400f, 0f);
    /// <summary>
    /// Distance from the pack to the camera position along negative z; the pack's front details
    /// therefore have negative z values.
    /// </summary>
    public const float PackCameraDistance = 12f;
    public const int PackSortingOrder = 60;

    /// <summary>
    /// Fills Gacha, Progress and RewardPanel of the given Screens. Call it after the result screens
    /// exist, because their canvas is looked up by name here.
    /// </summary>
    static void BuildPacks(GameSceneBuild b, Screens s)
    {
        var w = b.World;
        var canvas = UIFactory.Canvas(w, "PackCanvas", PackSortingOrder);

        var spawn = new GameObject(w, "CardPackSpawnPos");
        spawn.transform.position = PackStage;
        var cam = new GameObject(w, "CamPos");
        cam.transform.position = PackStage + new Vector3(0f, 0f, -PackCameraDistance);
        var backdrop = Primitives.Create(w, PrimitiveType.Quad, "PackBackdrop", null, Backdrop);
        // The backdrop is 12 behind the pack and so 24 from the camera position. At 60 units
        // square it reaches 30 to each side, which covers a view of up to about 102 degrees.
        backdrop.transform.position = PackStage + new Vector3(0f, 0f, 12f);
        backdrop.transform.localScale = new Vector3(60f, 60f, 1f);
        // The backdrop is only scenery, so its colliders are kept out of physics and ray tests.
        foreach (var c in backdrop.GetComponents<Collider>()) c.enabled = false;

        // The pack panel: the 3D pack shows through; only its buttons and captions are UI.
        var panel = UIFactory.Stretched(canvas.transform, "GatchaCanvas").gameObject;
        panel.SetActive(false);
        Title(panel.transform, "PackTitle", "Card Pack", new Vector2(0, 650));
        var hint = Label(panel.transform, "PackHint", "Three new cards inside!", 48, new Vector2(0, 555), new Vector2(900, 70), Color.white);
        hint.outlineColor = Ink;
        hint.outlineWidth = 3f;
        hint.raycastTarget = false;
        var open = PillButton(w, panel.transform, "OpenButton", "Open!", "ui/button_orange.png", new Vector2(0, -640), new Vector2(460, 150));
        var claim = PillButton(w, panel.transform, "ClaimButton", "Claim", "ui/button_green.png", new Vector2(0, -640), new Vector2(460, 150));
        // Claim lies exactly on top of Open at (0, -640), so it starts hidden.
        claim.gameObject.SetActive(false);
        open.gameObject.AddComponent<MainControl>();
        claim.gameObject.AddComponent<MainControl>();
        var sound = panel.AddComponent(new AudioSource(), a => a.clip = w.Assets.LoadClip("sounds/cardpack.wav"));

        // The second-pack offer after the first pack of a stage's end.
        var reward = Dimmed(w, canvas.transform, "RewardPanel");
        var rewardBox = Box(w, reward.transform, "RewardBox", new Vector2(900, 900));
        BoxText(rewardBox.transform, "RewardTitle", "One more pack?", 72, new Vector2(0, 330), new Vector2(800, 100));
        PackIcon(w, rewardBox.transform, "RewardIcon", new Vector2(0, 80), 300);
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
        BoxText(box.transform, "ProgressTitle", "Card pack progress", 64, new Vector2(0, 300), new Vector2(820, 90));
        PackIcon(w, box.transform, "ProgressIcon", new Vector2(0, 110), 220);
        var barBack = UIFactory.Image(box.transform, "ProgressBar", new Vector2(0, -70), new Vector2(720, 80), Color.white, w.Assets.LoadSprite("ui/slider_fill.png"));
        Slice(barBack, 30);
        barBack.raycastTarget = false;
        // Covers the part still missing, from the right: the bar's own rounded shape in the dark, so the bar keeps its
        // round right end and a few percent read as a short green start rather than a sliver beside a dark block.
        var missing = UIFactory.Image(barBack.transform, "ProgressImage", Vector2.Zero, new Vector2(720, 80), new Color(0.3f, 0.27f, 0.38f, 1f), w.Assets.LoadSprite("ui/slider_bar.png"));
        // Takes the size of the bar it covers, so the two rounded shapes line up.
        missing.rectTransform.Stretch();
        missing.type = ImageType.Filled;
        missing.fillMethod = FillMethod.Horizontal;
        // Fill starts at the right edge. A fill of 0.7 hides 504 of the 720 pixels and leaves the
        // left 30 percent, 216 pixels, showing as progress.
        missing.fillOrigin = 1;
        missing.raycastTarget = false;
        var pct = BoxText(box.transform, "ProgressText", "0%", 60, new Vector2(0, -170), new Vector2(400, 80));
        var nextBtn = PillButton(w, box.transform, "NextBtn", "Next", "ui/button_green.png", new Vector2(0, -300), new Vector2(400, 120));
        // The bar comes up from the result's Continue, so going on from it is that Continue.
        nextBtn.onClick.AddPersistentListener(() =>
        {
            // The panel closes first and regardless of the rest: if the UI manager, the ending
            // screen or its component is missing, the Continue call is simply skipped.
            progress.SetActive(false);
            UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue();
        });
        nextBtn.gameObject.AddComponent<MainControl>();
        nextBtn.gameObject.SetActive(false);
        progress.SetActive(false);

        // Only the build function is prepared here; GachaScript receives the template, not a pack
        // standing in the scene.
        var pack = PackTemplate(w, b.Content.CardBack);
        // Added once the buttons and panels exist, since the component takes references to them
        // and the buttons below take its methods.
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
            // Adds the result canvas only if it has already been created; when it is not found,
            // the list holds just the progress panel.
            if (w.Find(ResultScreens.CanvasName) is { } results) g.coveredScreens.Add(results);
        });
        open.onClick.AddPersistentListener(gacha.ClickOpenCardPack);
        claim.onClick.AddPersistentListener(gacha.ClickClaim);
        accept.onClick.AddPersistentListener(gacha.GetReward);
        // Looks up the ending screen at the click, so it need not exist while this is being built.
        decline.onClick.AddPersistentListener(() => UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue());

        var bar = progress.AddComponent(new CardPackPanel(), p =>
        {
            p.ProgressImage = missing.gameObject;
            p.NextBtn = nextBtn.gameObject;
            p.GatchaCanvas = panel;
            p.percentagetxt = pct;
        });

        var hub = b.Hub;
        // Without a hub the screens are still built and returned through the Screens object; only
        // these links are left out.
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
        // The body is 0.8 deep, so its front is at z -0.4. At -0.42 the face lies just before it
        // and avoids flicker, and being 0.1 smaller both ways it leaves a thin foil rim.
        var face = PackPiece(w, PrimitiveType.Quad, "Face", wrapper.transform, Color.white, new Vector3(0f, -0.25f, -0.42f), new Vector3(4.1f, 5.4f, 1f));
        face.GetComponent<MeshRenderer>()!.material.mainTexture = back;
        PackPiece(w, PrimitiveType.Cube, "BottomCrimp", wrapper.transform, Color.Hex("#D9C6F2"), new Vector3(0f, -3.2f, 0f), new Vector3(4.5f, 0.55f, 0.9f));
        // Nine ridges, from x -2 to 2 in steps of 0.5, stand out slightly from the crimp's front
        // at z -0.45.
        for (int i = 0; i < 9; i++)
            PackPiece(w, PrimitiveType.Cube, $"CrimpRidge{i}", wrapper.transform, Color.Hex("#B79BE0"), new Vector3(-2f + 0.5f * i, -3.2f, -0.46f), new Vector3(0.12f, 0.5f, 0.05f));
        PackPiece(w, PrimitiveType.Cube, "Ribbon", wrapper.transform, Color.Hex("#FFD23F"), new Vector3(0f, 1.75f, -0.47f), new Vector3(4.25f, 0.8f, 0.05f));
        var label = new GameObject(w, "PackLabel", wrapper.transform);
        // Nearer the camera than the ribbon, whose front is at about z -0.495, so the text is not
        // buried in it.
        label.transform.localPosition = new Vector3(0f, 1.75f, -0.55f);
        label.AddComponent(new TextMesh(), t => { t.text = "3 CARDS"; t.characterSize = 0.55f; t.bold = true; t.color = Color.white; t.outlineColor = Ink; });
        // The lid is the top crimp: it is what tears off when the pack opens.
        var lid = new GameObject(w, "Lid", root.transform);
        // The lid is an empty pivot and its pieces are placed relative to it, so moving this one
        // transform carries the whole top.
        lid.transform.localPosition = new Vector3(0f, 2.85f, 0f);
        PackPiece(w, PrimitiveType.Cube, "TopCrimp", lid.transform, Color.Hex("#D9C6F2"), Vector3.Zero, new Vector3(4.5f, 0.6f, 0.9f));
        for (int i = 0; i < 9; i++)
            PackPiece(w, PrimitiveType.Cube, $"CrimpRidge{i}", lid.transform, Color.Hex("#B79BE0"), new Vector3(-2f + 0.5f * i, 0f, -0.46f), new Vector3(0.12f, 0.55f, 0.05f));
        // Sits at height 2.85 - 0.38 = 2.47 in the pack, across the body's top edge at 2.5, where
        // lid and wrapper meet.
        PackPiece(w, PrimitiveType.Cube, "TearStrip", lid.transform, Color.Hex("#FF5E8A"), new Vector3(0f, -0.38f, -0.46f), new Vector3(4.3f, 0.12f, 0.05f));
        // Takes child index 2, so that the card holder becomes child 3.
        new GameObject(w, "Spare", root.transform);
        var holder = new GameObject(w, "Cards", root.transform);
        // These two take indices 0 and 1 of the holder, so the cards come out as children 2 to 4.
        new GameObject(w, "Spare0", holder.transform);
        new GameObject(w, "Spare1", holder.transform);
        var motion = root.AddComponent(new CardPackMotion(), m => { m.wrapper = wrapper.transform; m.lid = lid.transform; });
        for (int n = 0; n < 3; n++)
        {
            var slot = new GameObject(w, $"PackCard{n}", holder.transform);
            // Depths of 0.40, 0.45 and 0.50 put the first card nearest the camera and keep the
            // three from sharing a plane.
            slot.transform.localPosition = new Vector3(0f, 0f, 0.4f + 0.05f * n);
            var card = Primitives.Create(w, PrimitiveType.Quad, "Card", slot.transform, Color.white);
            card.transform.localScale = new Vector3(3f, 4.5f, 1f);
            foreach (var c in card.GetComponents<Collider>()) c.enabled = false;
            var backQuad = Primitives.Create(w, PrimitiveType.Quad, "Back", slot.transform, Color.white);
            backQuad.transform.localScale = new Vector3(3f, 4.5f, 1f);
            // Half a turn about the up axis makes the back face the opposite way from the card in
            // the same plane, so turning the slot by 180 degrees swaps which one faces the camera.
            backQuad.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
            backQuad.GetComponent<MeshRenderer>()!.material.mainTexture = back;
            foreach (var c in backQuad.GetComponents<Collider>()) c.enabled = false;
            // Card and Back are children 0 and 1; these four fill 2 to 5, which puts Frame at 6.
            for (int k = 2; k <= 5; k++) new GameObject(w, $"Spare{k}", slot.transform);
            var frame = new GameObject(w, "Frame", slot.transform);
            // In front of its own card, yet less than the 0.05 between slots: the second card's
            // frame is at 0.43, still behind the first card at 0.40.
            frame.transform.localPosition = new Vector3(0f, 0f, -0.02f);
            frame.AddComponent(new SpriteRenderer(), r => r.size = new Vector2(3f, 4.5f));
            motion.cards.Add(slot.transform);
        }
        var animator = root.AddComponent<Animator>();
        animator.DeclareBool("Open").DeclareBool("Appear2").DeclareBool("Appear3");
        // Comes last, when the wrapper, the lid and the three cards are set and the animator has
        // its three flags declared.
        motion.Bind(animator);
        return root;
    });

    /// <summary>Dark text on a dialog box, not a tap target.</summary>
    static Text BoxText(Transform box, string name, string text, float size, Vector2 pos, Vector2 area)
    {
        var t = Label(box, name, text, size, pos, area, Ink);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>The card pack's square icon on a dialog box, not a tap target.</summary>
    static Image PackIcon(World w, Transform box, string name, Vector2 pos, float side)
    {
        var icon = UIFactory.Image(box, name, pos, new Vector2(side, side), sprite: w.Assets.LoadSprite("ui/icons/cardpack.png"));
        icon.raycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Position and scale are local to the parent, so a piece under the lid is measured from the
    /// lid's pivot. Colliders are switched off because the pieces are only for show.
    /// </summary>
    static GameObject PackPiece(World w, PrimitiveType type, string name, Transform parent, Color color, Vector3 position, Vector3 scale)
    {
        var piece = Primitives.Create(w, type, name, parent, color);
        piece.transform.localPosition = position;
        piece.transform.localScale = scale;
        foreach (var c in piece.GetComponents<Collider>()) c.enabled = false;
        return piece;
    }
}
