/*
 * Checks that a Transform's kept world pose stays right when something above it in the tree
 * changes. The test builds root, middle and leaf plus a separate parent, reads the leaf's world
 * values so that they are kept, applies one named change, and compares the leaf with a matrix
 * computed only from local poses. Position, scale and rotation are also checked through their own
 * properties.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>The world matrix worked out from scratch, walking the local poses up to the root.</summary>
    static Matrix4x4 FromScratch(Transform t)
    {
        var m = Matrix4x4.Identity;
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale,
        // rotation, translation, then the same for the parent. Walking upwards therefore
        // multiplies on the right.
        for (var x = t; x != null; x = x.parent)
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
        return m;
    }

    static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    /// <summary>
    /// Each name must match a case label below exactly, since the switch has no default and an
    /// unmatched name would change nothing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root grows", "middle moves in world space", "middle turns in world space",
        "middle turns by euler angles", "middle is parented elsewhere, keeping its world pose", "middle is parented elsewhere, keeping its local pose",
        "the other parent moves after the move", "middle rotates around a point", "middle looks at a point",
    };

    // A grandchild whose world pose was read (and kept) before an ancestor changed must follow the change.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_world_pose_follows_every_change_above_it(string change)
    {
        var w = new World();
        var root = new GameObject(w, "root").transform;
        var middle = new GameObject(w, "middle", root).transform;
        var leaf = new GameObject(w, "leaf", middle).transform;
        var other = new GameObject(w, "other").transform;
        root.position = new Vector3(1, 2, 3);
        middle.localPosition = new Vector3(0, 1, 4);
        middle.localRotation = Rotation.Euler(0, 30, 0);
        leaf.localPosition = new Vector3(2, 0, 0);
        // Only the leaf is scaled unevenly. Uneven scale above a turned child would shear it, and
        // the world matrix could then not be rebuilt from scale, rotation and position.
        leaf.localScale = new Vector3(1, 2, 1);
        other.position = new Vector3(-5, 0, 0);
        other.rotation = Rotation.Euler(10, 0, 0);
        // These reads make the transforms work out and keep their world values; without them
        // nothing could be stale when the change comes.
        _ = leaf.localToWorldMatrix; _ = leaf.rotation; _ = leaf.lossyScale; _ = other.position;

        var leafWorldBefore = leaf.position;
        switch (change)
        {
            case "root moves": root.position += new Vector3(0, 0, 10); break;
            case "root turns": root.rotation = Rotation.Euler(0, 90, 0); break;
            case "root grows": root.localScale = new Vector3(2, 2, 2); break;
            case "middle moves in world space": middle.position = new Vector3(7, 7, 7); break;
            case "middle turns in world space": middle.rotation = Rotation.Euler(0, -45, 20); break;
            case "middle turns by euler angles": middle.localEulerAngles = new Vector3(0, 0, 90); break;
            case "middle is parented elsewhere, keeping its world pose":
                middle.SetParent(other, true);
                Assert.True(Vector3.Distance(leafWorldBefore, leaf.position) < 1e-4f, "the world pose was kept");
                break;
            case "middle is parented elsewhere, keeping its local pose": middle.SetParent(other, false); break;
            case "the other parent moves after the move":
                middle.SetParent(other, false);
                // Fills the kept pose again under the new parent, so the move that follows has to
                // reach the leaf through the new link.
                _ = leaf.position;
                other.position = new Vector3(0, -3, 0);
                break;
            case "middle rotates around a point": middle.RotateAround(Vector3.Zero, Vector3.UnitY, 60); break;
            case "middle looks at a point": middle.LookAt(new Vector3(0, 10, 0)); break;
        }

        // Computed after the change from local values alone, so a stale world value cannot slip
        // into the expectation.
        var expected = FromScratch(leaf);
        Near(expected, leaf.localToWorldMatrix);
        Assert.True(Vector3.Distance(expected.Translation, leaf.position) < 1e-4f, $"position {leaf.position}, expected {expected.Translation}");
        // Uses whichever parent the middle has by now. When the root grows this gives (1, 2, 1) *
        // (1, 1, 1) * (2, 2, 2) = (2, 4, 2).
        var expectedScale = leaf.localScale * middle.localScale * (middle.parent?.localScale ?? Vector3.One);
        Assert.True(Vector3.Distance(expectedScale, leaf.lossyScale) < 1e-5f, $"scale {leaf.lossyScale}, expected {expectedScale}");
        // Rebuilding the matrix from the three world properties tests leaf.rotation too, which has
        // no direct comparison above.
        var fromRotation = Matrix4x4.CreateScale(leaf.lossyScale) * Matrix4x4.CreateFromQuaternion(leaf.rotation) * Matrix4x4.CreateTranslation(leaf.position);
        Near(expected, fromRotation);
    }
}
