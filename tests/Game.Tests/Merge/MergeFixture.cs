/*
 * Sets up the merge scene for the tests in this folder and reads its state back. The constructor
 * builds the world, scripts its random draws and registers the scenes; the setters then write to
 * the save store, and Open loads the scene and runs a frame. Setters called after Open change the
 * store but not the running scene. Input goes through the headless host, and the readers look at
 * widgets, store or log, so tests see what a player and a later session would.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

/// <summary>
/// The real merge scene on the headless host with a memory save store. Int draws come from <see cref="Ints"/>
/// in order (then the low end), so the slot a purchase picks can be scripted.
/// </summary>
sealed class MergeFixture
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly MemorySaveStore Store;
    public readonly Queue<int> Ints = new();
    /// <summary>
    /// Keeps the range as well as the result of every int draw, including unscripted ones, so a
    /// test can check what the scene was choosing from.
    /// </summary>
    public readonly List<(int min, int max, int value)> IntDraws = new();

    public static CardRunner.Game.Content.MergeContent Content => CardRunner.Game.Tests.Run.GameSceneHost.Content.Merge;
    public static int Characters => Content.Characters.Count;
    public static int SlotCount => Content.Slots.Count;
    /// <summary>
    /// Levels run from 1 to the number of items, counted on the first character's set.
    /// </summary>
    public static int TopLevel => Content.Characters[0].ItemSet.Count;

    public MergeFixture()
    {
        World = new World();
        Store = (MemorySaveStore)World.Save;
        // A queued value is returned as it is, without a check against the range, so a test has to
        // queue one that fits the draw.
        World.Random.IntOverride = (min, max) =>
        {
            int v = Ints.Count > 0 ? Ints.Dequeue() : min;
            IntDraws.Add((min, max, v));
            return v;
        };
        // An empty scene, so the back button has somewhere to go without building the whole run.
        World.Scenes.Register("GameScene", _ => { });
        World.SetState(CardRunner.Game.Tests.Run.GameSceneHost.Content);
        World.Scenes.Register("MergeScene", MergeSceneRecipe.Build);
        Host = new HeadlessHost(World);
    }

    /// <summary>
    /// Null before Open and again after the back button, in spite of the "!"; everything that goes
    /// through Fm, such as Board or SlotCentre, needs an open scene.
    /// </summary>
    public FavorabilityManager Fm => FavorabilityManager.Instance!;
    public FavorabilityGauge Gauge => Fm.fGauge!;

    public MergeFixture Gems(int gems) { Store.Save("gems", gems); return this; }

    /// <summary>Stores one board per character; <paramref name="boards"/>[c] lists (slot, level) pairs.</summary>
    public MergeFixture Boards(params (int slot, int level)[][] boards)
    {
        var list = new List<SlotState>();
        for (int c = 0; c < Characters; c++)
        {
            // A new list for each character, so writing one board cannot change another.
            var states = Enumerable.Repeat(0, SlotCount).ToList();
            // Characters without a given board keep zeros, and surplus boards are ignored. Levels
            // are not checked, which lets a test store a broken one such as 99; a slot number
            // outside the board throws.
            if (c < boards.Length) foreach (var (s, l) in boards[c]) states[s] = l;
            list.Add(new SlotState { slotStates = states });
        }
        Store.Save("slotstatesList", list);
        return this;
    }

    public MergeFixture Favour(params float[] favour)
    {
        // Missing characters get 0 and surplus values are dropped, so the list has the length the
        // scene expects. Grades are not derived from favour; a test that needs them calls Grades
        // as well.
        var list = Enumerable.Range(0, Characters).Select(i => i < favour.Length ? favour[i] : 0f).ToList();
        Store.Save("favorabilityList", list);
        return this;
    }

    public MergeFixture Grades(params int[] grades)
    {
        var list = Enumerable.Range(0, Characters).Select(i => i < grades.Length ? grades[i] : 0).ToList();
        Store.Save("favorGradetList", list);
        return this;
    }

    /// <summary>Loads the scene and runs its first frame (the board is filled when the scene starts).</summary>
    public MergeFixture Open()
    {
        // Can be called again after leaving: the world and its store stay the same, so the scene
        // comes back with what was saved.
        World.Scenes.LoadScene("MergeScene");
        Host.Step();
        return this;
    }

    public Slot Slot(int i) => Fm.slots!.GetChild(i).gameObject.GetComponent<Slot>()!;

    /// <summary>The level each slot shows (0 for empty), from the widgets the player sees.</summary>
    public List<int> Board() => Enumerable.Range(0, SlotCount).Select(i =>
    {
        var s = Slot(i);
        bool shown = s.token!.gameObject.activeSelf;
        // Reading the board is a check in itself: a slot whose occupied state disagrees with its
        // visible token fails the test that asked.
        Assert.Equal(s.IsOccupied, shown);
        return shown ? s.token.Level : 0;
    }).ToList();

    public List<int> SavedBoard(int character = 0) => Store.Load<List<SlotState>>("slotstatesList")[character].slotStates;

    public Vector2 Centre(GameObject go)
    {
        // Brings the layout up to date first; otherwise the rectangle could be from before the
        // last change and the pointer would miss.
        World.UI.UpdateLayout();
        return Canvas.RectTransformOf(go).GetScreenRect().center;
    }

    public Vector2 SlotCentre(int i) => Centre(Slot(i).gameObject);

    public Vector2 PortraitCentre => Centre(Fm.cur_characterImg!.gameObject);

    public void DragSlot(int from, Vector2 to) => Host.Drag(SlotCentre(from), to, 8);

    public void DragSlot(int from, int to) => DragSlot(from, SlotCentre(to));

    public void Click(string name) => Host.Click(name);

    /// <summary>
    /// A position in the log rather than a copy: take it before an action, and LogSince returns the
    /// lines added after it.
    /// </summary>
    public int LogMark => World.Log.Texts.Count;
    public List<string> LogSince(int mark) => World.Log.Texts.Skip(mark).ToList();
    public List<string> Errors => World.Log.Errors.ToList();
}
