/*
 * Checks which renderers StaticBatchingUtility.Combine takes into a StaticBatch and when a
 * combined part stops counting as drawn with it. Each test builds a small tree in its own World
 * through Piece, combines it from the root, then reads the batch's parts, the renderer's
 * isPartOfStaticBatch flag or StaticBatch.StillAsCombined. Nothing is drawn here; the tests look
 * at the bookkeeping that drawing would rely on.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Rendering;

public class StaticBatchingTests
{
    /// <summary>
    /// The defaults give a piece that Combine accepts, static and opaque, so a test names just the
    /// property that should rule a piece out. The fixed local position makes the world pose
    /// predictable from the root's.
    /// </summary>
    static MeshRenderer Piece(World w, Transform parent, string name, bool isStatic = true, Color? color = null)
    {
        var go = Primitives.Create(w, PrimitiveType.Cube, name, parent, color ?? Color.Hex("#3FA34D"));
        go.isStatic = isStatic;
        go.transform.localPosition = new Vector3(1, 2, 3);
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Each of the four refused pieces differs from Road in one respect: not static, alpha 0.4,
    /// renderer disabled, or object inactive. A failure therefore points at a single filter.
    /// </summary>
    [Fact]
    public void Combine_takes_the_static_opaque_meshes_with_their_pose_and_look_and_leaves_the_rest()
    {
        var w = new World();
        var root = new GameObject(w, "Map");
        root.transform.position = new Vector3(0, 0, 10);
        var road = Piece(w, root.transform, "Road");
        var mover = Piece(w, root.transform, "Gem", isStatic: false);
        var glass = Piece(w, root.transform, "Glass", color: new Color(1, 1, 1, 0.4f));
        var off = Piece(w, root.transform, "Off");
        off.enabled = false;
        var asleep = Piece(w, root.transform, "Asleep");
        asleep.gameObject.SetActive(false);

        var batch = StaticBatchingUtility.Combine(root);

        Assert.NotNull(batch);
        var part = Assert.Single(batch!.parts);
        Assert.Same(road, part.renderer);
        // The root at (0, 0, 10) plus the local (1, 2, 3) gives (1, 2, 13), so the part holds a
        // world pose and not the local one.
        Assert.Equal(new Vector3(1, 2, 13), part.localToWorld.Translation);
        Assert.Equal(road.material.color, part.color);
        Assert.True(road.isPartOfStaticBatch);
        Assert.All(new[] { mover, glass, off, asleep }, r => Assert.False(r.isPartOfStaticBatch));
        // Combining again adds nothing twice.
        StaticBatchingUtility.Combine(root);
        Assert.Single(batch.parts);
    }

    [Fact]
    public void Nothing_static_under_the_root_makes_no_batch()
    {
        var w = new World();
        var root = new GameObject(w, "Map");
        Piece(w, root.transform, "Gem", isStatic: false);
        Assert.Null(StaticBatchingUtility.Combine(root));
        Assert.Null(root.GetComponent<StaticBatch>());
    }

    /// <summary>
    /// Each row breaks one thing the combined part depends on: visibility, existence or look. The
    /// texture row's 16 bytes cover 2 x 2 pixels at four bytes each.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "hidden", r => r.gameObject.SetActive(false) },
        { "parent hidden", r => r.transform.parent!.gameObject.SetActive(false) },
        { "renderer off", r => r.enabled = false },
        { "destroyed", r => r.World.DestroyImmediate(r.gameObject) },
        { "recoloured", r => r.material.color = Color.Hex("#FF00FF") },
        { "made see-through", r => r.material.transparent = true },
        { "given a texture", r => r.material.mainTexture = new Texture2D("t", 2, 2) { Pixels = new byte[16] } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_changed_after_combining_is_no_longer_drawn_as_combined(string change, Action<MeshRenderer> apply)
    {
        var w = new World();
        var root = new GameObject(w, "Map");
        // The extra level lets the "parent hidden" row hide an ancestor of the road without
        // touching the root that holds the batch.
        var seg = new GameObject(w, "Segment", root.transform);
        var road = Piece(w, seg.transform, "Road");
        var batch = StaticBatchingUtility.Combine(root)!;
        // Checked before the change as well, so that the False below is due to the change and not
        // to a part that never matched.
        Assert.True(StaticBatch.StillAsCombined(batch.parts[0]));

        apply(road);

        Assert.False(StaticBatch.StillAsCombined(batch.parts[0]), change);
    }

    [Fact]
    public void A_copy_of_a_combined_tree_is_drawn_on_its_own()
    {
        var w = new World();
        var root = new GameObject(w, "Map");
        Piece(w, root.transform, "Road");
        StaticBatchingUtility.Combine(root);

        // The copy gets the StaticBatch component and the static flag, but an empty part list and
        // an unflagged renderer. Were the flag copied, the new renderer would claim to belong to a
        // batch that does not list it.
        var copy = w.Instantiate(root, null, false);
        var renderer = copy.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(renderer.gameObject.isStatic);
        Assert.False(renderer.isPartOfStaticBatch);
        Assert.Empty(copy.GetComponent<StaticBatch>()!.parts);
        // Until it is combined in turn.
        StaticBatchingUtility.Combine(copy);
        Assert.True(renderer.isPartOfStaticBatch);
    }
}
