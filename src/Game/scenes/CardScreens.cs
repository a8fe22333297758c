using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>
/// The card screens of the game scene: the collection album, the simple album, the stage card picker and its
/// epic view, the large card view with its gestures, and the card pack panels. All start hidden; the hub's
/// buttons open them.
/// </summary>
public static partial class CardScreens
{
    /// <summary>
    /// Public, as a canvas can be looked up by name: BuildPacks finds the result screens through
    /// their own CanvasName in the same way.
    /// </summary>
    public const string CanvasName = "CardsCanvas";
    /// <summary>Above the hub, below the result screens and the ad stand-in.</summary>
    public const int SortingOrder = 20;

    public static readonly Color Ink = Color.Hex("#3A2150");
    /// <summary>
    /// Shared by the full-screen album panels and the quad behind the 3D pack, so a change here
    /// recolours both.
    /// </summary>
    public static readonly Color Backdrop = Color.Hex("#2E1F4A");
    static readonly Color Gold = Color.Hex("#FFC93C");
    static readonly Color LockedTint = new(0.22f, 0.22f, 0.27f, 1f);
    /// <summary>
    /// Width to height is 2:3, the same as the picker's 300 by 450, the epic slots' 270 by 405, the
    /// large view's 800 by 1200 and the pack's 3 by 4.5 quads, so card art keeps its shape on each
    /// screen.
    /// </summary>
    static readonly Vector2 CardCell = new(204, 306);

    /// <summary>What was built, for the scene wiring and for tests.</summary>
    public sealed class Screens
    {
        /// <summary>
        /// Build sets the fields down to CardView and BuildPacks sets the last three, so none may
        /// be read before Build has returned; the null! only quiets the compiler.
        /// </summary>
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

    // ---------- widgets ----------

    /// <summary>The "<" and ">" page buttons with the page count between them.</summary>
    static Text PageButtons(World w, Transform root, string prefix, Action prePage, Action nextPage)
    {
        // The prefix keeps the two albums' object names apart, such as SimplePrePage for the
        // simple one. The caller keeps the returned label, which shows 1/1 until the album writes
        // to it.
        var prev = PillButton(w, root, prefix + "PrePage", "<", "ui/button_orange.png", new Vector2(-300, -715), new Vector2(160, 110));
        prev.onClick.AddPersistentListener(prePage);
        var pageText = Label(root, prefix + "PageText", "1/1", 56, new Vector2(0, -715), new Vector2(300, 90), Color.white);
        var next = PillButton(w, root, prefix + "NextPage", ">", "ui/button_orange.png", new Vector2(300, -715), new Vector2(160, 110));
        next.onClick.AddPersistentListener(nextPage);
        return pageText;
    }

    static GameObject Panel(World w, Transform parent, string name)
    {
        var rt = UIFactory.Stretched(parent, name);
        rt.gameObject.AddComponent(new Image(), i => i.color = Backdrop);
        // Turned off at once, so the albums are filled while hidden and their builders need not
        // hide them.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Unlike Panel, this leaves its object active, so each caller adds the content and then turns
    /// it off itself; a new dimmed screen that skips that step would show from the start.
    /// </summary>
    static GameObject Dimmed(World w, Transform parent, string name)
    {
        var rt = UIFactory.Stretched(parent, name);
        rt.gameObject.AddComponent(new Image(), i => i.color = new Color(0.05f, 0.03f, 0.12f, 0.8f));
        return rt.gameObject;
    }

    /// <summary>
    /// The box is centred on its parent, so positions given to its children count from the middle
    /// of the screen.
    /// </summary>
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
        // A title is decoration, and its wide rectangle would otherwise catch taps meant for
        // buttons beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>The card screens' grid: three cards a row, filled from the top down.</summary>
    static RectTransform CardGrid(Transform parent, string name, Vector2 position, Vector2 size, Vector2 cell, Vector2 spacing, bool fixedColumns = false)
    {
        var grid = UIFactory.Element(parent, name, position, size);
        grid.gameObject.AddComponent(new GridLayoutGroup(), g =>
        {
            g.cellSize = cell;
            g.spacing = spacing;
            if (fixedColumns) g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        return grid;
    }

    /// <summary>A card slot's card back with its lock (shown while the card is not owned) and the owned star over it.</summary>
    static Image MissingAndOwned(World w, Transform slot, Sprite back, Vector2 size, float lockSize, Vector2 starAt)
    {
        var missing = UIFactory.Image(slot, "Missing", Vector2.Zero, size, Color.white, back);
        missing.raycastTarget = false;
        var lockIcon = UIFactory.Image(missing.transform, "Lock", Vector2.Zero, new Vector2(lockSize, lockSize), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
        lockIcon.raycastTarget = false;
        var owned = UIFactory.Image(slot, "Owned", starAt, new Vector2(60, 60), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
        owned.raycastTarget = false;
        return owned;
    }
}
